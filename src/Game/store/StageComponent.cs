using System.Numerics;
using Engine;
using MERIDAX;

/// <summary>
/// A store area bought to enlarge the store: when bought its floor box stretches to full depth, the bought
/// part grows in with it, a few objects pop in with a bounce, and the navigation mesh is rebuilt once the
/// floor has grown. Fixtures placed inside the bought part stay hidden with it until then.
/// </summary>
public class StageComponent : SellableComponent
{
    private const float GrowDuration = 1f;
    private const float BounceDuration = 0.5f;
    private const float BounceDelay = 0.5f;

    [SerializeField] private Transform? m_sell = null;
    [SerializeField] private Transform? m_bought = null;
    [SerializeField] private Transform? m_sizeBox = null;
    [SerializeField] private Transform[] m_initialBounces = Array.Empty<Transform>();
    [SerializeField] private MeshRenderer[] m_walls = Array.Empty<MeshRenderer>();
    [SerializeField] private MeshRenderer[] m_subWalls = Array.Empty<MeshRenderer>();
    [SerializeField] private MeshRenderer[] m_floors = Array.Empty<MeshRenderer>();
    [SerializeField] private Image? m_sellBackground = null;
    [SerializeField] private float m_sizeOfFloor = 1f;

    public override void Initialize()
    {
        sellable = DataService.LoadObjectWithKey<Stage>(Stage.KeyOf(m_id));
        base.Initialize();
        InitializeTheme();
        // the stage switches its look before it writes its label
        UpdateActiveState(sellable.LeftPrice <= 0, false, false);
        UpdateContent();
        sellable.IsInitialized = true;
        sellable.SaveData();
    }

    private void InitializeTheme()
    {
        var theme = ThemeManager.Instance.GetTheme();
        if (theme == null) return;
        Paint(m_floors, theme.Floor);
        Paint(m_walls, theme.Wall_01);
        Paint(m_subWalls, theme.Wall_02);
    }

    private static void Paint(MeshRenderer[] renderers, Material? material)
    {
        foreach (var renderer in renderers)
            if (renderer != null) renderer.sharedMaterial = material;
    }

    public override void UpdateActiveState(bool state, bool withAnimation, bool buildNavigation)
    {
        m_sell?.gameObject.SetActive(!state);
        m_bought?.gameObject.SetActive(state);
        if (!state) return;

        if (!withAnimation)
        {
            if (m_sizeBox != null) m_sizeBox.localScale = m_sizeBox.localScale with { Z = m_sizeOfFloor };
            return;
        }

        if (m_bought != null) m_bought.localScale = new Vector3(1f, 1f, 0f);
        var growth = new Sequence();
        if (m_sizeBox != null) growth.Join(m_sizeBox.ScaleZTo(m_sizeOfFloor, GrowDuration));
        if (m_bought != null) growth.Join(m_bought.ScaleZTo(1f, GrowDuration));
        growth.OnComplete(() =>
        {
            if (buildNavigation) GameManager.Instance.BuildNavigationMesh().Forget();
        });
        growth.Play();

        foreach (var bounce in m_initialBounces)
        {
            if (bounce == null) continue;
            var authored = bounce.localScale;
            bounce.localScale = Vector3.Zero;
            var pop = new Sequence();
            pop.Join(bounce.ScaleTo(authored, BounceDuration).WithDelay(BounceDelay).WithEase(Ease.OutBounce));
            pop.Play();
        }
    }

    public override void UpdateHighlightState(bool state) => HighlightBackground(m_sellBackground, state);

    /// <summary>The stage's record; another record type here is a programming error and raises.</summary>
    public Stage? GetStage() => (Stage?)sellable;
}
