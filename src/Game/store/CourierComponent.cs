using System.Numerics;
using Engine;
using MERIDAX;

/// <summary>
/// A courier of a delivery point: sent out with a demand, it drives from its entry point to its waiting point,
/// honks and waits for that many boxes from the worker, then throws a cash bundle and drives back with its load,
/// which vanishes at the end of the trip.
/// </summary>
public class CourierComponent : BaseComponent
{
    private const float DriveDuration = 2.5f;
    private const float TurnDuration = 0.5f;
    private const float MarkerDuration = 0.5f;
    private const float ThrowDuration = 0.25f;

    [SerializeField] private Transform? m_enter = null;
    [SerializeField] private Transform? m_wait = null;
    [SerializeField] private Transform? m_readyForTake = null;
    [SerializeField] private Transform? m_cashBundleStart = null;
    [SerializeField] private Transform? m_cashBundleEnd = null;
    [SerializeField] private TextLabel? m_amountText = null;
    [SerializeField] private CashBundleComponent? m_cashBundlePrefab = null;
    [SerializeField] private BoxSlotComponent[] m_boxSlots = Array.Empty<BoxSlotComponent>();

    private int targetAmount;
    private bool isInitialized;
    private ECourierState courierState = ECourierState.NONE;
    private readonly List<BoxComponent> boxes = new();
    private CancellationTokenSource? cancellationTokenSource;
    private DeliveryComponent? delivery;

    /// <summary>The point whose record keeps this courier's thrown bundles until they are taken.</summary>
    internal void ServesFor(DeliveryComponent delivery) => this.delivery = delivery;

    /// <summary>Sends the courier on a trip for <paramref name="targetAmount"/> boxes.</summary>
    public void Initialize(int targetAmount)
    {
        this.targetAmount = targetAmount;
        cancellationTokenSource = new CancellationTokenSource();
        UpdateContent();
        UpdateState(ECourierState.ENTER);
        isInitialized = true;
    }

    /// <summary>Sets the state and starts its movement; positions are read now.</summary>
    public void UpdateState(ECourierState courierState)
    {
        this.courierState = courierState;
        var sequence = new Sequence();
        var t = transform;
        switch (courierState)
        {
            case ECourierState.ENTER:
                gameObject.SetActive(true);
                PlaceAt(m_enter);
                if (m_wait != null)
                {
                    sequence.Append(t.MoveTo(m_wait.position, DriveDuration).WithEase(Ease.Linear));
                    sequence.Append(t.RotateTo(m_wait.eulerAngles, TurnDuration));
                }
                sequence.OnComplete(Arrive);
                break;
            case ECourierState.EXIT:
                gameObject.SetActive(true);
                PlaceAt(m_wait);
                if (m_enter != null) sequence.Append(t.MoveTo(m_enter.position, DriveDuration).WithEase(Ease.Linear));
                sequence.OnComplete(Depart);
                break;
            case ECourierState.NONE:
                gameObject.SetActive(false);
                break;
        }
        sequence.Play();
    }

    private void PlaceAt(Transform? point)
    {
        if (point == null) return;
        transform.position = point.position;
        transform.rotation = point.rotation;
    }

    private void Arrive()
    {
        UpdateState(ECourierState.WAITING_FOR_STOCK);
        UpdateContent();
        SoundManager.Instance.Play(CommonTypes.SFX_HORN);
        EventService.DispatchEvent(new CourierReachedEvent { Courier = this });
    }

    private void Depart()
    {
        ClearBoxSlots();
        UpdateState(ECourierState.NONE);
        UpdateContent();
    }

    /// <summary>Takes one box from the worker; the demand's last box sends the courier off and throws the bundle.</summary>
    public bool FillStack(BoxComponent box)
    {
        AddBox(box);
        if (IsHasMaxStock())
        {
            UpdateState(ECourierState.EXIT);
            ThrowCashBundle();
        }
        UpdateContent();
        return true;
    }

    /// <summary>Puts the box on the next load place, where it glides; with every place held the box is destroyed uncounted.</summary>
    public void AddBox(BoxComponent box)
    {
        if (!BoxSlotComponent.Stack(boxes, m_boxSlots, box)) return;
        SoundManager.Instance.Play(CommonTypes.SFX_PUT);
        VibrationManager.Instance.Haptic(EHapticType.HeavyImpact);
    }

    /// <summary>Throws the trip's bundle from the courier to the floor: the demand times the level's courier payment and the extra cash.</summary>
    public void ThrowCashBundle()
    {
        if (m_cashBundlePrefab == null) throw new InvalidOperationException($"CourierComponent on '{gameObject.name}': no cash bundle template (field m_cashBundlePrefab).");
        var start = m_cashBundleStart != null ? m_cashBundleStart : transform;
        var bundle = Instantiate(m_cashBundlePrefab, start.position, start.rotation);
        var flight = new Sequence();
        if (m_cashBundleEnd != null)
        {
            flight.Join(bundle.transform.MoveTo(m_cashBundleEnd.position, ThrowDuration));
            flight.Join(bundle.transform.RotateTo(m_cashBundleEnd.eulerAngles, ThrowDuration));
        }
        flight.WithId(bundle.GetInstanceID());
        flight.Play();

        var level = LevelService.GetCurrentLevel()!;
        // without an extra-cash item for the player's level the bundle pays its plain value
        float extra = GameManager.Instance.GetPlayerController()!.GetUpgradeItem(EUpgradeType.ExtraCash)?.Value ?? 1f;
        bundle.amount = (int)((float)(targetAmount * level.CourierBasePayment) * extra);
        if (delivery != null) delivery.KeepBundle(bundle);
    }

    public bool IsHasMaxStock() => boxes.Count >= targetAmount;

    public ECourierState GetState() => courierState;

    public List<BoxComponent> GetBoxes() => boxes;

    public BoxSlotComponent[] GetBoxSlots() => m_boxSlots;

    public bool IsInitialized() => isInitialized;

    internal CashBundleComponent? GetCashBundlePrefab() => m_cashBundlePrefab;

    internal Transform? GetCashBundleEnd() => m_cashBundleEnd;

    private void ClearBoxSlots()
    {
        foreach (var slot in m_boxSlots)
        {
            var box = slot != null ? slot.GetBox() : null;
            if (box != null) Destroy(box.gameObject);
        }
        boxes.Clear();
    }

    private void UpdateContent()
    {
        if (m_amountText != null) m_amountText.text = string.Format("{0}/{1}", boxes.Count, targetAmount);

        // the marker's pop-in jumps to its end before the marker is shown or hidden
        int id = GetInstanceID();
        if (Tweens.IsTweening(id))
        {
            Tweens.Complete(id);
            Tweens.Kill(id);
        }

        var marker = m_readyForTake;
        if (marker == null) return;
        if (courierState != ECourierState.WAITING_FOR_STOCK)
        {
            if (marker.gameObject.activeInHierarchy) marker.gameObject.SetActive(false);
            return;
        }
        if (marker.gameObject.activeInHierarchy) return;
        marker.localScale = Vector3.Zero;
        var pop = new Sequence();
        pop.Join(marker.ScaleTo(Vector3.One, MarkerDuration));
        pop.OnStart(() => marker.gameObject.SetActive(true));
        pop.WithId(id);
        pop.Play();
    }

    protected override void OnDestroy() => cancellationTokenSource?.Cancel();
}
