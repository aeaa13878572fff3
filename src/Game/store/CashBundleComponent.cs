using Engine;
using MERIDAX;

/// <summary>A bundle of cash thrown by a courier: the worker picks it up by touching it, once its throw has landed.</summary>
public class CashBundleComponent : Component
{
    /// <summary>The bundle's cash before the level multiplier.</summary>
    public int amount;

    private bool isTaken;
    private DeliveryComponent? delivery;

    public void Initialize(int amount) => this.amount = amount;

    /// <summary>The delivery point that keeps this bundle in its record until it is taken.</summary>
    internal void KeptBy(DeliveryComponent delivery) => this.delivery = delivery;

    /// <summary>Credits the wallet and removes the bundle; nothing while it is still flying, and only once.</summary>
    public void Take()
    {
        // two of the bundle's areas can touch the worker in one physics step, before the destroy takes effect
        if (isTaken || Tweens.IsTweening(GetInstanceID())) return;
        isTaken = true;

        int paid = (int)(LevelService.GetCurrentLevel()!.Multiplier * amount);
        GameManager.Instance.GetPlayerController()!.IncreaseCurrency(paid, 0f, -1f);
        InterfaceManager.Instance.FlyCurrencyFromWorld(transform.position, true);
        if (delivery != null) delivery.ForgetBundle(amount);
        Destroy(gameObject);
    }
}
