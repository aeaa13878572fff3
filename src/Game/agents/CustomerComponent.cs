using System.Runtime.CompilerServices;
using Engine;
using MERIDAX;

/// <summary>
/// A customer: one visit of three steps run in order. At the shelf the spawner chose it takes the product it
/// reserved, at the cash box it queues, moves up to the front and pays once the cash box can take payment,
/// then it walks to the exit and is gone. Each step swallows its own failures, so the visit goes on with the
/// next one; a customer that bought nothing still queues and pays.
/// </summary>
public class CustomerComponent : AIComponent
{
    private const int ExitAttempts = 30;
    private const float ExitReach = 0.5f;

    [SerializeField] private Transform? m_bag;
    [SerializeField] private Transform? m_cashSlot;

    private RayonComponent? targetRayon;
    private ProductComponent? targetProduct;
    private CashBoxComponent? targetCashBox;
    private CancellationTokenSource? rayonCancellation;
    private CancellationTokenSource? cashBoxCancellation;
    private CancellationTokenSource? exitBoxCancellation;
    private bool hasBought;

    /// <summary>Runs the visit; <paramref name="parameters"/> holds the shelf, then the cash box.</summary>
    public override async Task Initialize(object[] parameters)
    {
        await base.Initialize(parameters);
        targetRayon = (RayonComponent?)parameters[0];
        targetCashBox = (CashBoxComponent?)parameters[1];

        rayonCancellation = new CancellationTokenSource();
        cashBoxCancellation = new CancellationTokenSource();
        exitBoxCancellation = new CancellationTokenSource();

        // without a shelf there is nothing to buy or pay for: the customer leaves instead of standing at the
        // entrance for good, where it would count toward the customer limit
        if (targetRayon != null)
        {
            targetProduct = targetRayon.GetAnyAvaliableProduct();
            await RayonProgress().AttachExternalCancellation(rayonCancellation.Token);
            await CashBoxProgress().AttachExternalCancellation(cashBoxCancellation.Token);
        }
        await ExitProgress().AttachExternalCancellation(exitBoxCancellation.Token);
    }

    /// <summary>Walks to a free place at the shelf, takes the reserved product and buys it.</summary>
    [AsyncMethodBuilder(typeof(GameMethodBuilder))]
    public async ValueTask RayonProgress()
    {
        var token = rayonCancellation!.Token;
        try
        {
            targetSlot = targetRayon!.GetAvaliableAISlot(this);
            await WalkToUsablePlace(token);

            FaceTowards(targetRayon.transform.position);
            if (m_animator != null) m_animator.SetTrigger(CommonTypes.ANIMATOR_TAKE);
            await GameTask.Delay(CommonTypes.CUSTOMER_BUY_DELAY, token);

            targetProduct!.Buy();
            hasBought = true;
            targetSlot!.ResetAI();
            if (m_bag != null) m_bag.gameObject.SetActive(true);
        }
        catch (Exception)
        {
            // no place, no product or the customer is going: the visit goes on with the cash box
        }
        finally
        {
            if (!hasBought) ReleaseShelf();
        }
    }

    /// <summary>Joins the queue, moves up to the front, waits until the cash box can take payment and pays.</summary>
    [AsyncMethodBuilder(typeof(GameMethodBuilder))]
    public async ValueTask CashBoxProgress()
    {
        var token = cashBoxCancellation!.Token;
        try
        {
            targetSlot = targetCashBox!.GetAvaliableAISlot(this);
            await WalkToUsablePlace(token);
            await WalkToPlaceUntil(targetCashBox, static box => box.IsAvailableForPayment(), token);

            FaceTowards(targetCashBox.transform.position);
            await GameTask.Delay(CommonTypes.CUSTOMER_PAY_DELAY, token);

            targetSlot!.ResetAI();
            try
            {
                targetCashBox.Pay(this);
            }
            finally
            {
                // the queue moves up whether or not the payment went through, or the front place would stay empty
                targetCashBox.ReorderCustomers();
            }
        }
        catch (Exception)
        {
            // a full queue, no cash box or a failed payment: the customer leaves
        }
    }

    /// <summary>
    /// Walks to the exit and is gone. A walk held up on the way (others in a narrow spot) is taken up again, so
    /// the customer does not vanish inside the store, where the door would go on counting it.
    /// </summary>
    [AsyncMethodBuilder(typeof(GameMethodBuilder))]
    public async ValueTask ExitProgress()
    {
        try
        {
            var exit = CustomerManager.Instance.GetExitSlot()!;
            for (int attempt = 0; attempt < ExitAttempts; attempt++)
            {
                await MoveToTarget(exit);
                if (MathEx.FlatDistance(transform.position, exit.position) <= ExitReach) break;
            }
            Destroy(gameObject);
        }
        catch (Exception)
        {
            // the customer is already going with its scene
        }
    }

    /// <summary>
    /// A shelf step that ended without a purchase gives back the product it reserved and the place it held,
    /// or the shelf would keep them from every later customer.
    /// </summary>
    private void ReleaseShelf()
    {
        targetProduct?.ReleaseReservation();
        targetProduct = null;
        var slot = targetSlot;
        if (slot != null && ReferenceEquals(slot.ai, this)) slot.ResetAI();
    }

    public Transform? GetCashSlot() => m_cashSlot;

    /// <summary>The product this customer reserved and has not bought yet, if any.</summary>
    internal ProductComponent? GetReservedProduct() => hasBought ? null : targetProduct;

    internal bool HasBought() => hasBought;

    protected override void OnDestroy()
    {
        rayonCancellation?.Cancel();
        cashBoxCancellation?.Cancel();
        exitBoxCancellation?.Cancel();
        // the shelf step sees its cancellation only at its next wait; the product is free from now on
        if (!hasBought) targetProduct?.ReleaseReservation();
        base.OnDestroy();
    }
}
