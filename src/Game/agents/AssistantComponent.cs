using System.Runtime.CompilerServices;
using Engine;
using MERIDAX;

/// <summary>
/// A bought extra worker that restocks shelves on its own for as long as the level runs: it loads a stack of
/// boxes at the warehouse behind a fill timer, takes a shelf that needs stock from the roster, puts its boxes
/// in one by one, and starts over. It makes no sound, takes no money and is not saved.
/// </summary>
public class AssistantComponent : AIComponent
{
    [SerializeField] private Image? m_timerImage;
    [SerializeField] private CanvasGroup? m_timerCanvasGroup;
    [SerializeField] private BoxSlotComponent[] m_boxSlots = Array.Empty<BoxSlotComponent>();

    private RayonComponent? targetRayon;
    private WarehouseComponent? targetWarehouse;
    private readonly List<BoxComponent> boxes = new();
    private CancellationTokenSource? rayonCancellation;
    private CancellationTokenSource? warehouseCancellation;
    private string? hudTimerId;
    private string? slotFixId;

    /// <summary>The endless restocking loop; only the assistant's destruction ends it.</summary>
    public override async Task Initialize(object[] parameters)
    {
        await base.Initialize(parameters);
        warehouseCancellation = new CancellationTokenSource();
        rayonCancellation = new CancellationTokenSource();
        while (true)
        {
            int frame = Time.frameCount;
            await WarehouseProgress().AttachExternalCancellation(warehouseCancellation.Token);
            await RayonProgress().AttachExternalCancellation(rayonCancellation.Token);
            // nothing to load and nothing to fill: try again next frame, not again and again within this one
            if (Time.frameCount == frame) await GameTask.NextFrame(rayonCancellation.Token);
        }
    }

    /// <summary>
    /// Claims a warehouse place, walks there and loads until the stack is full, then frees the place. The place
    /// is the one it holds at each pass: a compaction of the warehouse's places may hand it another on its way.
    /// </summary>
    [AsyncMethodBuilder(typeof(GameMethodBuilder))]
    public async ValueTask WarehouseProgress()
    {
        var token = warehouseCancellation!.Token;
        try
        {
            targetWarehouse = AssistantManager.Instance.GetRandomWarehouse();
            if (targetWarehouse == null) return;
            targetSlot = targetWarehouse.GetAvaliableAISlot(this);
            if (targetSlot == null) return;
            await WalkToUsablePlace(token);

            float charge = BootstrapManager.Instance.GetGameSettings().AssistantStockChargeSpeed;
            while (!IsHasMaxStock())
            {
                FaceTowards(targetWarehouse.transform.position);
                StartHUDTimer(charge);
                await GameTask.Delay(charge, token);
                StopHUDTimer();
                AddBox(targetWarehouse.CreateBox());
            }
        }
        catch (Exception)
        {
            try
            {
                StopHUDTimer();
            }
            catch (Exception)
            {
                // the assistant is gone with its timer
            }
        }
        finally
        {
            // freed on every way out, or a failed load would keep the place from the other assistants; whichever
            // place it holds by now, since a compaction may have moved it
            if (targetWarehouse != null)
                foreach (var place in targetWarehouse.GetAISlots())
                    if (place != null && ReferenceEquals(place.ai, this)) place.ResetAI();
        }
    }

    /// <summary>Takes a shelf that needs stock and fills it from the top of the stack until it is full or the stack is empty.</summary>
    [AsyncMethodBuilder(typeof(GameMethodBuilder))]
    public async ValueTask RayonProgress()
    {
        var token = rayonCancellation!.Token;
        var roster = AssistantManager.Instance;
        RayonComponent? reserved = null;
        try
        {
            targetRayon = reserved = roster.GetRandomRayon();
            if (reserved == null) return;
            var places = reserved.GetAISlots();
            // the first customer place, not claimed: a customer may stand there too
            targetSlot = places.Length > 0 ? places[0] : null;
            if (targetSlot == null) return;
            await WalkToUsablePlace(token);

            while (true)
            {
                if (reserved.GetEmptyProductCount() < 1)
                {
                    Release(roster, reserved);
                    reserved = null;
                    if (IsHasBox()) await RayonProgress().AttachExternalCancellation(token);
                    return;
                }
                FaceTowards(reserved.transform.position);
                await GameTask.Delay(CommonTypes.PLAYER_FILL_DELAY, token);

                DropDestroyedTopBoxes();
                if (boxes.Count == 0) return;
                if (reserved.FillAnyProduct(boxes[^1], false)) boxes.RemoveAt(boxes.Count - 1);
            }
        }
        catch (Exception)
        {
            // the stack stays carried; the loop goes back to the warehouse
        }
        finally
        {
            // released on every way out, or no assistant would ever restock this shelf again
            if (reserved != null) Release(roster, reserved);
        }
    }

    private void Release(AssistantManager roster, RayonComponent rayon)
    {
        roster.DereserveRayon(rayon);
        if (targetRayon == rayon) targetRayon = null;
    }

    /// <summary>Puts a box on top of the stack, where it glides after its place; with no place left the box is destroyed.</summary>
    public void AddBox(BoxComponent box) => BoxSlotComponent.Stack(boxes, m_boxSlots, box);

    /// <summary>A box destroyed by something else would stay on top and be handed to every fill; only the top is trimmed.</summary>
    private void DropDestroyedTopBoxes()
    {
        while (boxes.Count > 0 && boxes[^1] == null) boxes.RemoveAt(boxes.Count - 1);
    }

    private string HudTimerId => hudTimerId ??= string.Format("{0}_{1}", GetInstanceID(), CommonTypes.HUD_TIMER_TWEEN_KEY);

    /// <summary>Shows the loading timer and fills it from where it stands to full in <paramref name="duration"/> seconds.</summary>
    public void StartHUDTimer(float duration) => HudTimer.Start(m_timerImage, m_timerCanvasGroup, HudTimerId, duration);

    /// <summary>Stops, empties and hides the loading timer.</summary>
    public void StopHUDTimer() => HudTimer.Stop(m_timerImage, m_timerCanvasGroup, HudTimerId);

    public bool IsHasBox() => boxes.Count > 0;

    /// <summary>
    /// The stack is full at the configured count, or when every carry place holds a box: a count above the
    /// places would otherwise keep the assistant loading at the warehouse for good.
    /// </summary>
    public bool IsHasMaxStock()
        => boxes.Count >= Math.Min(BootstrapManager.Instance.GetGameSettings().AssistantMaxStockCount, m_boxSlots.Length);

    public List<BoxComponent> GetBoxes() => boxes;

    public BoxSlotComponent[] GetBoxSlots() => m_boxSlots;

    /// <summary>The shelf this assistant holds now, between its pick and its release.</summary>
    internal RayonComponent? GetTargetRayon() => targetRayon;

    protected override void Update()
    {
        FixSlotPosition();
        UpdateAnimator();
    }

    /// <summary>Shifts the bottom carry place aside while two or more boxes are carried.</summary>
    private void FixSlotPosition()
        => BoxSlotComponent.ShiftStack(m_boxSlots, boxes.Count, slotFixId ??= string.Format("{0}_SlotFix", GetInstanceID()));

    public override void UpdateAnimator()
    {
        if (m_animator != null) m_animator.SetBool(CommonTypes.ANIMATOR_IS_CARRY, IsHasBox());
        base.UpdateAnimator();
    }

    protected override void OnDestroy()
    {
        rayonCancellation?.Cancel();
        warehouseCancellation?.Cancel();
        base.OnDestroy();
    }
}
