using System.Numerics;
using Engine;
using MERIDAX;

/// <summary>
/// One product place of a shelf. A refill flies the product's visuals out of the box onto the shelf; a sale
/// shrinks the product away. A taken place stays reserved until it is refilled, so no second customer is
/// promised it, while the fillers see it as empty at once.
/// </summary>
public class ProductComponent : BaseComponent
{
    private const float ShowDuration = 0.25f;
    private const float FlightDelay = 0.125f;
    private const float FlightDuration = 0.125f;
    private const float GrowDuration = 0.05f;

    [SerializeField] private RayonComponent? rayon = null;
    [SerializeField] private Transform[] m_visuals = Array.Empty<Transform>();

    internal bool isReserved;
    private Product? product;
    private readonly List<Vector3> visualInitialPositions = new();

    /// <summary>Binds the place to its record entry and shows or hides it by the entry's state.</summary>
    public void Initialize(Product product)
    {
        this.product = product;
        foreach (var visual in m_visuals)
            visualInitialPositions.Add(visual != null ? visual.localPosition : Vector3.Zero);
        UpdateActiveState(product.State, false);
    }

    /// <summary>A customer takes the product.</summary>
    public void Buy()
    {
        product!.State = false;
        UpdateActiveState(false, true);
        // early in the tutorial the sale is kept in memory only; the shelf's next save writes it
        if (TutorialManager.Instance.IsRayonsCanSaveData()) rayon!.GetRayon()!.SaveData();
        rayon!.UpdateContent();
        rayon.PlayAllTweens();
        EventService.DispatchEvent(new CustomerBoughtProductEvent { Rayon = rayon.GetRayon() });
    }

    /// <summary>Refills the place from a box at <paramref name="initialPosition"/> (world space).</summary>
    public void Fill(Vector3 initialPosition, bool feedback)
    {
        UpdateActiveState(true, false);
        int id = GetInstanceID();
        // a hide still running would deactivate the refilled place at its end
        if (Tweens.IsTweening(id)) Tweens.Kill(id);

        var sequence = new Sequence();
        for (int j = 0; j < m_visuals.Length; j++)
        {
            var visual = m_visuals[j];
            if (visual == null) continue;
            visual.position = initialPosition;
            visual.localScale = Vector3.Zero;
            var move = visual.LocalMoveTo(visualInitialPositions[j], FlightDuration).WithEase(Ease.Linear);
            if (feedback)
            {
                move.OnComplete(() =>
                {
                    SoundManager.Instance.Play(CommonTypes.SFX_PUT);
                    VibrationManager.Instance.Haptic(EHapticType.HeavyImpact);
                });
            }
            sequence.Join(move);
            sequence.Join(visual.ScaleTo(Vector3.One, GrowDuration).WithEase(Ease.Linear));
        }
        sequence.WithDelay(FlightDelay);
        sequence.WithId(id);
        sequence.Play();

        isReserved = false;
        product!.State = true;
    }

    /// <summary>Shows or hides the place, at once or by scaling it over 0.25 s.</summary>
    public void UpdateActiveState(bool state, bool withAnimation)
    {
        if (!withAnimation)
        {
            gameObject.SetActive(state);
            transform.localScale = state ? Vector3.One : Vector3.Zero;
            return;
        }

        int id = GetInstanceID();
        if (Tweens.IsTweening(id)) Tweens.Kill(id);
        var sequence = new Sequence();
        sequence.Join(transform.ScaleTo(state ? Vector3.One : Vector3.Zero, ShowDuration));
        if (state)
        {
            sequence.OnStart(() =>
            {
                gameObject.SetActive(true);
                transform.localScale = Vector3.Zero;
            });
        }
        else
        {
            sequence.OnComplete(() =>
            {
                gameObject.SetActive(false);
                transform.localScale = Vector3.One;
            });
        }
        sequence.WithId(id);
        sequence.Play();
    }

    public void Reserve() => isReserved = true;

    /// <summary>Gives back a reservation that ended without a purchase, so the product is offered again.</summary>
    public void ReleaseReservation() => isReserved = false;

    public Product? GetProduct() => product;

    public RayonComponent? GetRayonComponent() => rayon;

    public bool IsReserved() => isReserved;
}
