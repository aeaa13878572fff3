using Engine;
using MERIDAX;

namespace Game.Tests.Agents;

/// <summary>Level 0 played for minutes with customers coming, queuing and paying: what must hold throughout.</summary>
public class StorePlayTests : StoreRun
{
    [Fact]
    public void Two_minutes_at_the_counter_conserve_the_money_and_leak_no_reservation()
    {
        Boot(counter: 3); // level 0 again, past the tutorial
        int wallet = Wallet.GetPlayer().Currency;
        ServeAtCounter();

        Play(120f, () =>
        {
            Restock();
            AssertNoLeakedReservation();
        });

        Assert.True(Payments.Count >= 20, $"only {Payments.Count} payments in two minutes");
        int gained = Wallet.GetPlayer().Currency - wallet;
        Assert.Equal(Payments.Sum(), gained + CashBox.GetCashBox()!.Amount);
        // the record on disk says the same
        var stored = DataService.LoadObjectWithKey<CashBox>("cash_box_data_0_0");
        Assert.Equal(CashBox.GetCashBox()!.Amount, stored.Amount);
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Once_the_shelves_run_dry_every_customer_leaves_and_the_door_closes()
    {
        Boot(counter: 3);
        ServeAtCounter();
        Play(30f, Restock);
        Assert.NotEmpty(Spawned);

        // no more stock: nobody new comes, and everyone in the store pays and leaves
        Assert.True(PlayUntil(() => Customers.Length == 0, maxSeconds: 60f), $"{Customers.Length} customers still in the store");
        Play(1f);
        Assert.Equal(0, Door.Counter);
        var left = Door.transform.Find("Left Hinge")!;
        Assert.Equal(0f, MathEx.WrapAngle(left.localEulerAngles.Y), 1);
        AssertNoLeakedReservation();
    }
}
