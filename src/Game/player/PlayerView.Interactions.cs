using Engine;

namespace MERIDAX;

/// <summary>
/// Everything the worker does to the store happens in the fixtures' trigger areas: an area's tag says what
/// it is, and the fixture's component sits on the area's grandparent (on its parent for a cash bundle and the
/// warehouse).
/// </summary>
public partial class PlayerView
{
    protected override void OnTriggerStay(Collider other)
    {
        if (!isCanInteract) return;
        var area = other.transform;

        if (other.CompareTag(CommonTypes.STAGE_TAG))
        {
            var stage = OnGrandparent<StageComponent>(area);
            if (stage == null || !Tutorial.IsPlayerCanInteractWithStages()) return;
            if (stage.GetState()) return;
            stage.UpdateHighlightState(true);
            if (!isMoving) PayInstalment(stage, stage.GetStage()!.LeftPrice);
        }
        else if (other.CompareTag(CommonTypes.RAYON_TAG))
        {
            var rayon = OnGrandparent<RayonComponent>(area);
            if (rayon == null || !Tutorial.IsPlayerCanInteractWithRayons()) return;
            if (rayon.GetState())
            {
                if (rayon.IsHasEmptyProductSlot()) FillRayon(rayon).Forget();
                return;
            }
            rayon.UpdateHighlightState(true);
            if (!isMoving) PayInstalment(rayon, rayon.GetRayon()!.LeftPrice);
        }
        else if (other.CompareTag(CommonTypes.DELIVERY_TAG))
        {
            var delivery = OnGrandparent<DeliveryComponent>(area);
            if (delivery == null || delivery.GetState()) return;
            delivery.UpdateHighlightState(true);
            if (!isMoving) PayInstalment(delivery, delivery.GetDelivery()!.LeftPrice);
        }
        else if (other.CompareTag(CommonTypes.NEXT_LEVEL_TAG))
        {
            var gate = OnGrandparent<NextLevelComponent>(area);
            // a hidden gate is not there: no instalment, no level change
            if (gate == null || !gate.IsShown()) return;
            gate.UpdateHighlightState(true);
            if (isMoving) return;
            if (gate.GetState()) PassLevelGate(LevelService.GetCachedLevel(0) == 0);
            else PayInstalment(gate, gate.GetNextLevel()!.LeftPrice);
        }
        else if (other.CompareTag(CommonTypes.PREVIOUS_LEVEL_TAG))
        {
            var gate = OnGrandparent<PreviousLevelComponent>(area);
            if (gate == null) return;
            gate.UpdateHighlightState(true);
            if (!isMoving) PassLevelGate(false);
        }
        else if (other.CompareTag(CommonTypes.COURIER_TAG))
        {
            var courier = OnGrandparent<CourierComponent>(area);
            if (courier == null || courier.GetState() != ECourierState.WAITING_FOR_STOCK) return;
            FillCourier(courier).Forget();
        }
        else if (other.CompareTag(CommonTypes.CASH_BUNDLE_TAG))
        {
            OnParent<CashBundleComponent>(area)?.Take();
        }
        else if (other.CompareTag(CommonTypes.AUTO_CASH_BOX_TAG))
        {
            var box = OnGrandparent<AutoCashBoxComponent>(area);
            if (box == null) return;
            if (box.GetState())
            {
                box.CollectAllCash();
                return;
            }
            box.UpdateHighlightState(true);
            if (!isMoving) PayInstalment(box, box.GetAutoCashBox()!.LeftPrice);
        }
        else if (other.CompareTag(CommonTypes.WAREHOUSE_TAG))
        {
            var warehouse = OnParent<WarehouseComponent>(area);
            if (warehouse == null || !Tutorial.IsPlayerCanInteractWithWarehouse()) return;
            if (isMoving) collectBoxCancellation?.Cancel();
            else CollectBox(warehouse).Forget();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!isCanInteract) return;
        var area = other.transform;

        if (other.CompareTag(CommonTypes.STAGE_TAG))
        {
            var stage = OnGrandparent<StageComponent>(area);
            if (stage == null || !Tutorial.IsPlayerCanInteractWithStages()) return;
            stage.UpdateHighlightState(false);
        }
        else if (other.CompareTag(CommonTypes.RAYON_TAG))
        {
            var rayon = OnGrandparent<RayonComponent>(area);
            if (rayon == null || !Tutorial.IsPlayerCanInteractWithRayons()) return;
            if (fillRayonTarget == rayon) fillRayonCancellation?.Cancel();
            if (!rayon.GetState()) rayon.UpdateHighlightState(false);
        }
        else if (other.CompareTag(CommonTypes.COURIER_TAG))
        {
            if (OnGrandparent<CourierComponent>(area) == null) return;
            fillCourierCancellation?.Cancel();
        }
        else if (other.CompareTag(CommonTypes.DELIVERY_TAG))
        {
            OnGrandparent<DeliveryComponent>(area)?.UpdateHighlightState(false);
        }
        else if (other.CompareTag(CommonTypes.NEXT_LEVEL_TAG))
        {
            OnGrandparent<NextLevelComponent>(area)?.UpdateHighlightState(false);
        }
        else if (other.CompareTag(CommonTypes.PREVIOUS_LEVEL_TAG))
        {
            OnGrandparent<PreviousLevelComponent>(area)?.UpdateHighlightState(false);
        }
        else if (other.CompareTag(CommonTypes.AUTO_CASH_BOX_TAG))
        {
            OnGrandparent<AutoCashBoxComponent>(area)?.UpdateHighlightState(false);
        }
        else if (other.CompareTag(CommonTypes.WAREHOUSE_TAG))
        {
            // leaving cancels the take whatever the tutorial says
            if (OnParent<WarehouseComponent>(area) == null) return;
            collectBoxCancellation?.Cancel();
        }
    }

    private static TutorialManager Tutorial => TutorialManager.Instance;

    private static T? OnParent<T>(Transform area) where T : class
    {
        var parent = area.parent;
        return parent == null ? null : parent.gameObject.GetComponent<T>();
    }

    private static T? OnGrandparent<T>(Transform area) where T : class
    {
        var grandparent = area.parent?.parent;
        return grandparent == null ? null : grandparent.gameObject.GetComponent<T>();
    }

    /// <summary>Leaves for the next level and stops every further contact action until the scene is replaced.</summary>
    private void PassLevelGate(bool fireEvent)
    {
        LevelService.NextLevel(0, fireEvent);
        isCanInteract = false;
    }

    /// <summary>
    /// One instalment: the smallest of the wallet, the pay speed and the price left, taken from the wallet
    /// first and then handed to the fixture.
    /// </summary>
    private void PayInstalment(SellableComponent sellable, int leftPrice)
    {
        var controller = Controller;
        if (controller == null) return;
        int currency = controller.GetPlayer().Currency;
        int paySpeed = BootstrapManager.Instance.GetGameSettings().PlayerPaySpeed;
        int amount = Math.Min(currency, Math.Min(paySpeed, leftPrice));
        // a negative amount (a misconfigured pay speed) would hand money to the wallet
        if (amount <= 0 || currency < amount) return;
        controller.DecreaseCurrency(amount, 0f, -1f);
        sellable.Pay(amount);
    }

    /// <summary>Puts the top box of the stack into the shelf after a short delay; one box per run.</summary>
    private async Task FillRayon(RayonComponent rayon)
    {
        if (!IsHasBox() || isRayonFilling) return;
        try
        {
            isRayonFilling = true;
            fillRayonCancellation = new CancellationTokenSource();
            fillRayonTarget = rayon;
            await GameTask.Delay(CommonTypes.PLAYER_FILL_DELAY, fillRayonCancellation.Token);

            DropDestroyedTopBoxes();
            var box = boxes.Count > 0 ? boxes[^1] : null;
            if (box == null)
            {
                isRayonFilling = false;
                return;
            }
            if (rayon.FillAnyProduct(box, true)) boxes.RemoveAt(boxes.Count - 1);
            isRayonFilling = false;
        }
        catch (Exception e)
        {
            isRayonFilling = false;
            StepErrors.Log(this, "Filling a shelf", e);
        }
    }

    /// <summary>Hands the top box of the stack to a waiting courier after a short delay; one box per run.</summary>
    private async Task FillCourier(CourierComponent courier)
    {
        if (!IsHasBox() || isCourierFilling) return;
        try
        {
            isCourierFilling = true;
            fillCourierCancellation = new CancellationTokenSource();
            await GameTask.Delay(CommonTypes.PLAYER_FILL_DELAY, fillCourierCancellation.Token);

            DropDestroyedTopBoxes();
            if (boxes.Count > 0 && courier.FillStack(boxes[^1])) boxes.RemoveAt(boxes.Count - 1);
        }
        catch (Exception e)
        {
            // cancelled by leaving the courier, or the courier went with its trip
            StepErrors.Log(this, "Filling a courier", e);
        }
        isCourierFilling = false;
    }

    /// <summary>
    /// A box destroyed by something else (its warehouse going, say) would otherwise stay on top for good and
    /// every fill would find it gone and end. Only the top is trimmed, so box k still stands on place k.
    /// </summary>
    private void DropDestroyedTopBoxes()
    {
        while (boxes.Count > 0 && boxes[^1] == null) boxes.RemoveAt(boxes.Count - 1);
    }

    /// <summary>Takes one box from the warehouse against the take timer while the worker stands still.</summary>
    private async Task CollectBox(WarehouseComponent warehouse)
    {
        try
        {
            var controller = Controller!;
            var cap = controller.GetUpgradeItem(EUpgradeType.PlayerMaxStock)!;
            var time = controller.GetUpgradeItem(EUpgradeType.PlayerStockSpeed)!;
            if (boxes.Count >= (int)cap.Value || isBoxCollecting) return;

            isBoxCollecting = true;
            collectBoxCancellation = new CancellationTokenSource();
            StartHUDTimer(time.Value);
            await GameTask.Delay(time.Value, collectBoxCancellation.Token);

            StopHUDTimer();
            var box = warehouse.CreateBox();
            int before = boxes.Count;
            AddBox(box);
            isBoxCollecting = false;
            // a box destroyed for want of a stack place was not taken, so nothing is announced
            if (boxes.Count > before) EventService.DispatchEvent(new PlayerCollectStockEvent());
        }
        catch (Exception e)
        {
            isBoxCollecting = false;
            StepErrors.Log(this, "Taking a box", e);
            try
            {
                Tweens.Kill(HudTimerId);
                StopHUDTimer();
            }
            catch (Exception inner)
            {
                // a worker already gone takes its timer with it; anything else is a fault
                if (inner is not MissingReferenceException) StepErrors.Log(this, "Stopping the take timer", inner);
            }
        }
    }
}
