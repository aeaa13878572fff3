/*
 * Plays level 0 headless and judges the spawner by the moments at which its customer events
 * arrive. The constructor's listeners fill m_spawnTimes and m_started, and the tests read them
 * after Boot and a run of frames. The listeners must be in place before Boot, or the start moment
 * would be missed. Times count from the STARTED state, so they compare directly with the spawner's
 * waits.
 */
using Engine;
using Game.Tests.Worker;
using MERIDAX;

namespace Game.Tests.Agents;

/// <summary>When and how many customers level 0's spawner sends in.</summary>
public class CustomerSpawnerTests : StoreRun
{
    private readonly List<float> m_spawnTimes = new();
    private float m_started = -1f;

    public CustomerSpawnerTests()
    {
        EventService.AddListener<CustomerSpawnedEvent>(_ => m_spawnTimes.Add(Time.time - m_started));
        // the loop starts in the same step as the game, just before it
        EventService.AddListener<GameStateChangedEvent>(e =>
        {
            if (e.GameState == EGameState.STARTED) m_started = Time.time;
        });
    }

    /// <summary>
    /// Pairs each time with the one after it, so n spawns give n - 1 gaps: 0.5, 1.0, 1.5 give 0.5,
    /// 0.5.
    /// </summary>
    private List<float> Gaps => m_spawnTimes.Zip(m_spawnTimes.Skip(1), (a, b) => b - a).ToList();

    [Fact]
    public void A_first_launch_opens_with_three_customers_half_a_second_apart_then_the_normal_interval()
    {
        Boot();
        Rt.RunFor(6f);
        Assert.True(m_spawnTimes.Count >= 4, $"{m_spawnTimes.Count} customers in 6 s");
        Assert.Equal(3, m_spawnTimes.Count(t => t < 2f));
        // Expected at 0.5, 1.0 and 1.5 s; a spawn lands on a frame, so it may be up to one and a
        // half frames off.
        for (int i = 0; i < 3; i++) Assert.Equal(0.5f * (i + 1), m_spawnTimes[i], 1.5f * Frame);
        Assert.NotEqual(ETutorialState.NONE, TutorialManager.Instance.GetState());
        // the burst cleared the first-customer flag: the next wait is a random interval, not 1 s
        Assert.InRange(m_spawnTimes[3] - m_spawnTimes[2], Tuning.CustomerBaseMinPopulation, Tuning.CustomerBaseMaxPopulation + 2 * Frame);
    }

    [Fact]
    public void The_burst_is_sent_once_even_while_the_tutorial_stays_at_its_first_step()
    {
        // The state is forced back to NONE on each update, so leaving the first tutorial step
        // cannot be what ends the burst.
        Boot(beforeStart: _ => Rt.AddPhaseHandler(FramePhase.Update, () => Fields.Set(TutorialManager.Instance, "state", ETutorialState.NONE)));
        Play(20f, Restock);
        Assert.True(m_spawnTimes.Count >= 5);
        // The first two gaps lie inside the burst of three, so only the later ones must keep to
        // the normal minimum.
        Assert.All(Gaps.Skip(2), gap => Assert.True(gap >= Tuning.CustomerBaseMinPopulation - LongFrame, $"customers {gap:0.00} s apart after the burst"));
    }

    [Fact]
    public void A_later_launch_sends_its_first_customer_after_a_second_and_keeps_below_the_limit()
    {
        Boot(counter: 3, beforeStart: _ => Tuning.MaxCustomerCount = 2);
        Rt.RunFor(1.5f);
        Assert.Equal(1f, Assert.Single(m_spawnTimes), 1.5f * Frame);

        ServeAtCounter();
        Play(40f, () =>
        {
            Restock();
            Assert.True(Customers.Length <= 2, $"{Customers.Length} customers above the limit of 2");
        });
        Assert.True(m_spawnTimes.Count >= 6);
    }

    [Fact]
    public void While_no_bought_shelf_has_stock_nobody_comes_and_a_refill_brings_one_within_a_second()
    {
        Boot(counter: 3);
        Rt.RunFor(1.5f);
        Empty(Shelf(0), Shelf(0).GetAvaliableProductCount());
        int before = m_spawnTimes.Count;
        Play(10f);
        Assert.Equal(before, m_spawnTimes.Count);

        Restock();
        float refilled = Time.time - m_started;
        Play(1.2f);
        Assert.Equal(before + 1, m_spawnTimes.Count);
        Assert.InRange(m_spawnTimes[^1] - refilled, 0f, 1f + LongFrame);
    }
}
