using System.Numerics;
using Engine;
using MERIDAX;

/// <summary>
/// The upgrade zone: grows in once enough shelves are bought and opens the upgrade panel when the worker
/// stands still in it, once per visit. It has no record: its visibility follows the shelves' records at every
/// load. While its root is hidden it answers no contact, so the panel cannot open before its tutorial step.
/// </summary>
public class UpgradeComponent : BaseComponent
{
    private const float GrowDuration = 0.5f;

    [SerializeField] private Transform? m_root = null;

    /// <summary>The worker entered the shown zone and the panel has not opened during this visit.</summary>
    private bool isInteractable;

    /// <summary>Starts listening for purchases and shows the zone at once when the level already has enough shelves.</summary>
    public void Initialize()
    {
        EventService.AddListener<SellablePurchasedEvent>(OnSellablePurchased);
        if (BoughtRayonCount() >= RayonCountForUpgrade) UpdateActiveState(true, false, false);
    }

    /// <summary>Shows or hides the zone, at once or by growing (shrinking) its root over 0.5 s.</summary>
    public void UpdateActiveState(bool state, bool withAnimation, bool buildNavigation)
    {
        var root = m_root;
        if (root == null) return;
        if (!withAnimation)
        {
            root.gameObject.SetActive(state);
            return;
        }

        var sequence = new Sequence();
        sequence.Join(root.ScaleTo(state ? Vector3.One : Vector3.Zero, GrowDuration));
        sequence.OnStart(() =>
        {
            root.localScale = state ? Vector3.Zero : Vector3.One;
            root.gameObject.SetActive(true);
        });
        sequence.OnComplete(() =>
        {
            if (!state) root.gameObject.SetActive(false);
            else if (buildNavigation) GameManager.Instance.BuildNavigationMesh().Forget();
        });
        sequence.Play();
    }

    public bool IsInteractable() => isInteractable;

    /// <summary>Whether the zone is there for the worker; a hidden zone ignores every contact.</summary>
    public bool IsShown() => m_root != null && m_root.gameObject.activeInHierarchy;

    // only the purchase that brings the count exactly to the threshold grows the zone in
    private void OnSellablePurchased(SellablePurchasedEvent e)
    {
        if (e.Sellable is not Rayon) return;
        if (BoughtRayonCount() == RayonCountForUpgrade) UpdateActiveState(true, true, true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsShown() && other.CompareTag(CommonTypes.PLAYER_TAG)) isInteractable = true;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!isInteractable || !IsShown() || !other.CompareTag(CommonTypes.PLAYER_TAG)) return;
        var view = GameManager.Instance.GetPlayerView();
        if (view == null || view.IsMoving()) return;
        InterfaceManager.Instance.OpenUpgradePanel();
        isInteractable = false;
    }

    protected override void OnDestroy() => EventService.RemoveListener<SellablePurchasedEvent>(OnSellablePurchased);

    private static int RayonCountForUpgrade => BootstrapManager.Instance.GetGameSettings().RayonCountForUpgrade;

    // every shelf of the level, hidden ones included
    private static int BoughtRayonCount()
    {
        int count = 0;
        foreach (var rayon in GameManager.Instance.GetRayons())
            if (rayon != null && rayon.GetState()) count++;
        return count;
    }
}
