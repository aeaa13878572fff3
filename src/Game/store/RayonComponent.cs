using Engine;
using MERIDAX;

/// <summary>
/// A shelf: a sellable fixture with a fixed row of product places, filled from carried boxes and emptied by
/// customers. It counts its stock, tints its background when it runs out and saves every place with its price.
/// Every search goes through its array from the first element and takes the first match.
/// </summary>
public class RayonComponent : SellableComponent
{
    [SerializeField] private Transform? m_sell = null;
    [SerializeField] private Transform? m_bought = null;
    [SerializeField] private Image? m_sellBackground = null;
    [SerializeField] private Image? m_boughtBackground = null;
    [SerializeField] private Text? m_counterText = null;
    [SerializeField] private TweenAnimation[] m_tweenAnimations = Array.Empty<TweenAnimation>();
    [SerializeField] private ProductComponent[] m_products = Array.Empty<ProductComponent>();
    [SerializeField] private AISlotComponent[] m_aiSlots = Array.Empty<AISlotComponent>();

    public override void Initialize()
    {
        var rayon = DataService.LoadObjectWithKey<Rayon>(Rayon.KeyOf(m_id));
        sellable = rayon;
        base.Initialize();

        // a stored list can come back null, with holes or with one place twice when the store was damaged
        rayon.Shelfs ??= new List<Product>();
        rayon.Shelfs.RemoveAll(p => p == null);
        DropRepeatedPlaces(rayon);

        // a record priced again after damage keeps the places it still has
        if (!rayon.IsInitialized && rayon.Shelfs.Count == 0)
        {
            for (int i = 0; i < m_products.Length; i++) rayon.Shelfs.Add(new Product { Id = i, State = true });
        }
        else AddMissingEntries(rayon);

        foreach (var entry in rayon.Shelfs)
        {
            if (entry.Id < 0 || entry.Id >= m_products.Length) continue;
            m_products[entry.Id]?.Initialize(entry);
        }

        UpdateContent();
        UpdateActiveState(rayon.LeftPrice <= 0, false, false);
        rayon.IsInitialized = true;
        rayon.SaveData();
    }

    /// <summary>
    /// Places added to the level after its record was saved have no entry; without one they could not be
    /// counted, filled or sold, so each gets a fresh full entry, as on a new shelf.
    /// </summary>
    private void AddMissingEntries(Rayon rayon)
    {
        var covered = new bool[m_products.Length];
        foreach (var entry in rayon.Shelfs)
            if (entry.Id >= 0 && entry.Id < covered.Length) covered[entry.Id] = true;
        for (int i = 0; i < covered.Length; i++)
            if (!covered[i]) rayon.Shelfs.Add(new Product { Id = i, State = true });
    }

    /// <summary>A place named twice would be bound to one entry and saved with both: the first entry stands.</summary>
    private static void DropRepeatedPlaces(Rayon rayon)
    {
        var seen = new HashSet<int>();
        int removed = rayon.Shelfs.RemoveAll(p => !seen.Add(p.Id));
        if (removed > 0) Debug.LogWarning($"Stored Rayon under key '{rayon.GetDataKey}': $.Shelfs names {removed} product {(removed == 1 ? "place" : "places")} a second time; the first entry of each stands.");
    }

    /// <summary>Puts the box's product into the first empty place; false when the shelf is full and the box is left alone.</summary>
    public bool FillAnyProduct(BoxComponent box, bool feedback)
    {
        ProductComponent? place = null;
        foreach (var product in m_products)
        {
            if (IsEmptyPlace(product))
            {
                place = product;
                break;
            }
        }
        if (place == null) return false;

        box.FadeOut();
        place.Fill(box.transform.position, feedback);
        sellable!.SaveData();
        UpdateContent();
        PlayAllTweens();
        return true;
    }

    public override void UpdateContent()
    {
        int filled = 0;
        foreach (var product in m_products)
            if (product != null && product.GetProduct() is { State: true }) filled++;

        if (m_counterText != null) m_counterText.text = string.Format("{0}/{1}", filled, m_products.Length);
        if (m_boughtBackground != null)
        {
            var settings = BootstrapManager.Instance.GetGameSettings();
            m_boughtBackground.color = filled > 0 ? settings.DefaultRayonColor : settings.OutOfStockRayonColor;
        }
        base.UpdateContent();
    }

    public override void UpdateActiveState(bool state, bool withAnimation, bool buildNavigation)
        => CrossScale(m_sell, m_bought, state, withAnimation, buildNavigation);

    public override void UpdateHighlightState(bool state) => HighlightBackground(m_sellBackground, state);

    /// <summary>Restarts the shelf's authored animations that are not playing.</summary>
    public void PlayAllTweens()
    {
        foreach (var animation in m_tweenAnimations)
            if (animation != null && !animation.IsPlaying) animation.Restart();
    }

    /// <summary>The shelf's record; another record type here is a programming error and raises.</summary>
    public Rayon? GetRayon() => (Rayon?)sellable;

    public ProductComponent[] GetProducts() => m_products;

    public AISlotComponent[] GetAISlots() => m_aiSlots;

    /// <summary>Finds and reserves the first product that is there and not yet promised to a customer.</summary>
    public ProductComponent? GetAnyAvaliableProduct()
    {
        foreach (var product in m_products)
        {
            if (!IsAvailable(product)) continue;
            product.isReserved = true;
            return product;
        }
        return null;
    }

    public int GetAvaliableProductCount()
    {
        int count = 0;
        foreach (var product in m_products)
            if (IsAvailable(product)) count++;
        return count;
    }

    public AISlotComponent? GetAvaliableAISlot(AIComponent ai) => AISlotComponent.Claim(m_aiSlots, ai);

    public int GetEmptyProductCount()
    {
        int count = 0;
        foreach (var product in m_products)
            if (IsEmptyPlace(product)) count++;
        return count;
    }

    public bool IsHasEmptyProductSlot()
    {
        foreach (var product in m_products)
            if (IsEmptyPlace(product)) return true;
        return false;
    }

    public bool IsHasEmptyCustomerSlot()
    {
        foreach (var slot in m_aiSlots)
            if (slot != null && slot.IsEmpty()) return true;
        return false;
    }

    // a place without an entry in the record is neither available nor empty
    private static bool IsAvailable(ProductComponent? product)
        => product != null && product.GetProduct() is { State: true } && !product.IsReserved();

    private static bool IsEmptyPlace(ProductComponent? product)
        => product != null && product.GetProduct() is { State: false };

    /// <summary>The development key: B takes one product from every active shelf, exactly as a customer would.</summary>
    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.B)) return;
        var product = GetAnyAvaliableProduct();
        product?.Buy();
    }
}
