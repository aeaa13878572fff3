/*
 * Checks how MoveToTarget walks an agent and when its task completes: on arrival, at rest short of
 * the target, held up by another agent, or when agent or target is destroyed. The constructor
 * boots the level and stops the customer spawner, so the tests make their own walkers. Each walk
 * test starts a walk, plays frames until the task completes, then looks at ground distances or log
 * lines.
 */
using System.Numerics;
using Engine;
using Game.Tests.Store;
using Game.Tests.Worker;
using MERIDAX;

namespace Game.Tests.Agents;

/// <summary>The agents' one movement primitive, on level 0's walkable map.</summary>
public class AgentWalkTests : StoreRun
{
    public AgentWalkTests()
    {
        Boot(counter: 3);
        // Cancelling the spawner's token ends its run, so that no customers get in the way of the
        // walkers.
        Fields.Get<CancellationTokenSource>(Spawner, "cancellationTokenSource").Cancel();
        Step();
    }

    private AIComponent Agent(Vector3 at)
    {
        var go = new GameObject("Walker");
        go.transform.position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.radius = 0.3f;
        // The agent reference is filled in by hand, as this object comes from no scene, and it
        // must be there before Initialize runs.
        var ai = go.AddComponent<AIComponent>().With("m_agent", agent);
        ai.Initialize(Array.Empty<object>()).Forget();
        Step();
        return ai;
    }

    private static Transform Target(Vector3 at)
    {
        var t = new GameObject("Target").transform;
        t.position = at;
        return t;
    }

    /// <summary>
    /// Counts the warnings about walks that ended short. It must stay 0 for an arrival or a crowd
    /// and reach 1 for a target off the map.
    /// </summary>
    private int RestLines => Log.Lines.Count(l => l.Message.Contains("short of its target"));

    [Theory]
    [InlineData(0f, 2f, 0f, true)]      // straight above: the ground plane is all that counts
    [InlineData(0.1f, 0f, 0f, true)]    // exactly 0.1 away
    [InlineData(0f, 0f, -0.1f, true)]
    [InlineData(0.15f, 0f, 0f, false)]  // further: the walk takes at least a frame
    public void A_target_within_a_tenth_on_the_ground_plane_is_reached_at_once(float dx, float dy, float dz, bool atOnce)
    {
        var start = new Vector3(0f, 0f, -5f);
        var ai = Agent(start);
        // The offset is taken from where the agent stands after its first step, not from start, so
        // a small shift on being placed on the map cannot spoil the comparison with 0.1.
        var walk = ai.MoveToTarget(Target(ai.transform.position + new Vector3(dx, dy, dz)));
        // No frame has been played since the call, so a completed task here means the walk never
        // had to wait.
        Assert.Equal(atOnce, walk.IsCompleted);
        Assert.True(PlayUntil(() => walk.IsCompleted, maxSeconds: 2f));
    }

    [Fact]
    public void A_walk_follows_a_moving_target_and_ends_within_a_tenth_of_it()
    {
        var ai = Agent(new Vector3(0f, 0f, -5f));
        var target = Target(new Vector3(2f, 0f, -5f));
        var walk = ai.MoveToTarget(target);
        Play(0.3f);
        // The new place is about 4.1 from the old one, so an agent that kept to its first
        // destination would end far outside the tenth.
        target.position = new Vector3(-2f, 0f, -6f);
        Assert.True(PlayUntil(() => walk.IsCompleted, maxSeconds: 5f));
        Assert.True(Flat(ai.transform.position, target.position) <= 0.1f);
        Assert.Equal(0, RestLines);
    }

    [Fact]
    public void A_walk_to_an_unreachable_point_ends_where_the_agent_comes_to_rest_and_says_so_once()
    {
        var ai = Agent(new Vector3(0f, 0f, -5f));
        var beyond = Target(new Vector3(0f, 0f, 30f)); // past the back wall, off the map
        var walk = ai.MoveToTarget(beyond);
        Assert.True(PlayUntil(() => walk.IsCompleted, maxSeconds: 20f), "the walk waits for ever");
        Assert.True(Flat(ai.transform.position, beyond.position) > 1f);
        Assert.Equal(1, RestLines);

        // A second walk to the same point must end soon as well, and without repeating the line in
        // the log.
        var again = ai.MoveToTarget(beyond);
        Assert.True(PlayUntil(() => again.IsCompleted, maxSeconds: 2f));
        Assert.Equal(1, RestLines);
    }

    [Fact]
    public void A_walk_held_short_by_an_agent_standing_on_the_spot_ends_after_a_second()
    {
        var spot = new Vector3(1f, 0f, -5.5f);
        Agent(spot); // stands there with no path of its own
        var ai = Agent(new Vector3(-1.5f, 0f, -6f));
        var walk = ai.MoveToTarget(Target(spot));
        Assert.True(PlayUntil(() => walk.IsCompleted, maxSeconds: 6f), "the walker waits for ever behind the other");
        // Two radii of 0.3 keep the centres roughly 0.6 apart, so the walker cannot get within a
        // tenth of the spot; the range leaves room on both sides of that.
        Assert.InRange(Flat(ai.transform.position, spot), 0.3f, 1f);
        // a crowd is no content fault: a note, not a warning
        Assert.Equal(0, RestLines);
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Info && l.Message.Contains("held up"));
    }

    [Fact]
    public void Destroying_the_agent_or_the_target_ends_the_walk()
    {
        var ai = Agent(new Vector3(0f, 0f, -5f));
        var target = Target(new Vector3(-3f, 0f, -2f));
        var first = ai.MoveToTarget(target);
        Play(0.2f);
        EngineObject.Destroy(target.gameObject);
        Play(0.1f); // a pass waits one frame of the length before it
        // The task must end normally, neither cancelled nor faulted, so code awaiting the walk
        // goes on without an exception.
        Assert.True(first.IsCompletedSuccessfully);

        var second = ai.MoveToTarget(Target(new Vector3(3f, 0f, -2f)));
        Play(0.2f);
        EngineObject.Destroy(ai.gameObject);
        Step();
        Assert.True(second.IsCompletedSuccessfully);
    }

    [Fact]
    public void Turning_takes_only_the_yaw()
    {
        var ai = Agent(new Vector3(0f, 0f, -5f));
        // The pitch of 30 and the roll of -40 must be dropped, leaving an upright agent turned by
        // 75.
        ai.UpdateRotation(new Vector3(30f, 75f, -40f));
        var euler = MathEx.ToEuler(ai.transform.rotation);
        Assert.Equal(0f, MathEx.WrapAngle(euler.X), 3);
        Assert.Equal(75f, MathEx.WrapAngle(euler.Y), 3);
        Assert.Equal(0f, MathEx.WrapAngle(euler.Z), 3);
    }
}
