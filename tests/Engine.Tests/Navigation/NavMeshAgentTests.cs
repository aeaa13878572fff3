/*
 * Tests how NavMeshAgent plans, walks, avoids other agents and stops, in small worlds made with
 * NavWorld. A test usually lays a floor and blocks, calls Build to make the map, adds agents, then
 * alternates SetDestination with runtime steps of 1/60 s and checks positions, velocities and path
 * state. Build has to be called again after a block is added, since agents plan on the built map.
 * Distances are measured on the ground plane, and most checks allow a small tolerance for one
 * frame's movement or for contact between agents.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Sets the destination every frame until the agent is within 0.1 on the ground plane, as the agents' walk does.</summary>
    private static int WalkTo(NavWorld w, NavMeshAgent agent, Vector3 target, float maxSeconds = 20f)
    {
        int frames = 0;
        // Height is ignored, so a target above or below the agent's own level still counts as
        // reached.
        while (MathEx.FlatDistance(agent.transform.position, target) > 0.1f)
        {
            agent.SetDestination(target);
            w.Runtime.Step(Dt);
            // With the default of 20 s the walk fails at its 1200th frame, so an agent that is
            // stuck cannot hang the run.
            Assert.True(++frames < maxSeconds / Dt, $"no arrival: at {agent.transform.position}");
        }
        return frames;
    }

    [Theory]
    [InlineData(3.5f, 8f, 0f)]
    [InlineData(2f, 0f, 0f)]      // no acceleration limit: full speed at once
    [InlineData(6f, 50f, 0.1f)]
    public void An_agent_arrives_within_0_1_and_stands_with_no_velocity_and_no_distance_left(float speed, float acceleration, float stopping)
    {
        var w = new NavWorld();
        // A raised floor gives the height check below something to prove: at 0 an agent that
        // ignored the ground would pass.
        w.Floor(0, 0, 10, 10, top: 0.3f);
        // Covers x 4 to 6 and z 2 to 8, between the start and the target, so the straight line is
        // blocked and the path has to bend.
        w.Block(4, 2, 6, 8);
        w.Build();
        var agent = w.Agent(2, 5, speed: speed);
        agent.acceleration = acceleration;
        agent.stoppingDistance = stopping;
        var target = new Vector3(8.3f, 0.3f, 4.1f);

        WalkTo(w, agent, target);
        // WalkTo returns as soon as the agent is within 0.1, when it may still hold its path and
        // be moving. It gets up to 2 s to finish by itself, without new requests.
        w.Runtime.RunUntil(() => !agent.hasPath, 2f);
        w.Runtime.RunFrames(3);

        var p = agent.transform.position;
        Assert.True(MathEx.FlatDistance(p, target) <= 0.1f, $"{p}");
        Assert.Equal(0.3f, p.Y, 4);
        Assert.False(agent.hasPath);
        Assert.InRange(agent.remainingDistance, 0f, 0.1f);
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    [Fact]
    public void An_agent_walks_at_its_speed_and_turns_toward_its_motion_at_its_angular_speed()
    {
        var w = new NavWorld();
        w.Floor(0, 0, 20, 20);
        w.Build();
        var agent = w.Agent(2, 5, speed: 2f);
        // At 100 m/s² the speed of 2 m/s is reached in 0.02 s, so acceleration hardly affects the
        // figures below.
        agent.acceleration = 100f;
        agent.angularSpeed = 120f;
        agent.SetDestination(new Vector3(18, 0, 5));   // along +x; the agent faces +z

        w.Runtime.Step(Dt);
        // 120 degrees a second over 1/60 s is a turn of 2 degrees in the first frame.
        Assert.InRange(MathEx.Angle(Quaternion.Identity, agent.transform.rotation), 1.9f, 2.1f);
        w.Runtime.RunFor(1f);
        Assert.Equal(2f, agent.velocity.Length(), 3);
        // The quarter turn from +z to +x takes 90 / 120 = 0.75 s, so it is complete after the
        // second run above.
        Assert.True(MathEx.Angle(agent.transform.forward, Vector3.UnitX) < 0.5f);
        // The path was 16 m long and a second at 2 m/s covers about 2 m; 1.8 leaves room for the
        // start.
        Assert.True(agent.remainingDistance < 16f - 1.8f);
    }

    [Fact]
    public void An_agent_sent_somewhere_unreachable_stops_at_the_nearest_reachable_point_for_good()
    {
        var w = new NavWorld();
        w.Floor(0, 0, 10, 10);
        w.Block(4, 4, 6, 6);
        w.Build();
        var agent = w.Agent(5, 1);
        var target = new Vector3(5, 0, 5.5f);   // inside the block

        // There is no path before the first request, so i == 0 lets the loop begin; after that it
        // ends when the agent gives up its path.
        for (int i = 0; i < 300 && (agent.hasPath || i == 0); i++)
        {
            agent.SetDestination(target);
            w.Runtime.Step(Dt);
        }
        Assert.False(agent.hasPath);
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
        var rest = agent.transform.position;
        Assert.Equal(5f, rest.X, 1);
        // The target lies nearer the block's far face at z = 6, and the agent's centre stays its
        // radius of 0.3 away: 6.3. It has to walk round the block to get there.
        Assert.Equal(6.3f, rest.Z, 1);

        // the walk keeps asking for the same point: the agent stays put
        for (int i = 0; i < 120; i++)
        {
            agent.SetDestination(target);
            w.Runtime.Step(Dt);
            Assert.Equal(Vector3.Zero, agent.velocity);
        }
        // Compared exactly: repeated requests may not make the agent creep.
        Assert.Equal(rest, agent.transform.position);
        // The agent rests 0.8 m from the target (6.3 - 5.5), so this distance is measured to the
        // end of the partial path.
        Assert.True(agent.remainingDistance <= 0.1f);
    }

    [Theory]
    [InlineData(2f, 5f, 8f, 5f)]    // from both sides
    [InlineData(2f, 5f, 1f, 5.1f)]  // one behind the other
    public void Two_agents_sent_to_one_point_do_not_overlap(float ax, float az, float bx, float bz)
    {
        var w = new NavWorld();
        w.Floor(0, 0, 10, 10);
        w.Build();
        var a = w.Agent(ax, az);
        var b = w.Agent(bx, bz);
        var target = new Vector3(5, 0, 5);
        a.SetDestination(target);
        b.SetDestination(target);

        for (int i = 0; i < 360; i++)
        {
            a.SetDestination(target);
            b.SetDestination(target);
            w.Runtime.Step(Dt);
            // Two radii of 0.3 make 0.6, less 2 cm of tolerance, checked in each of the 360 frames
            // (6 s).
            Assert.True(MathEx.FlatDistance(a.transform.position, b.transform.position) >= 0.6f - 0.02f, $"overlap at frame {i}");
        }
        Assert.Equal(Vector3.Zero, a.velocity);
        Assert.Equal(Vector3.Zero, b.velocity);
        // Both cannot stand on the same point, so only the nearer one has to arrive; the other
        // must still come to rest.
        float nearest = MathF.Min(MathEx.FlatDistance(a.transform.position, target), MathEx.FlatDistance(b.transform.position, target));
        Assert.True(nearest <= 0.1f);
    }

    [Fact]
    public void Crowds_far_apart_each_keep_their_agents_apart_whatever_their_sizes()
    {
        // two clusters 110 m apart, so that the crowd's grid takes cells wider than the agents' reach
        var w = new NavWorld();
        w.Floor(0, 0, 120, 10);
        w.Build();
        var agents = new List<NavMeshAgent>();
        var targets = new List<Vector3>();
        for (int side = 0; side < 2; side++)
            for (int k = 0; k < 12; k++)
            {
                // Three rows of four on each side; k / 4 is an integer division. For k = 5 this
                // gives x = 3 on the left or 117 on the right, and z = 2 + 1 * 2 = 4.
                float x = side == 0 ? 2f + k % 4 : 118f - k % 4, z = 2f + k / 4 * 2f;
                // Every third agent is twice as wide, so pairs of unequal size meet in both
                // clusters.
                agents.Add(w.Agent(x, z, radius: k % 3 == 0 ? 0.6f : 0.3f));
                targets.Add(new Vector3(side == 0 ? 8f : 112f, 0f, 5f));
            }

        for (int i = 0; i < 480; i++)
        {
            for (int k = 0; k < agents.Count; k++) agents[k].SetDestination(targets[k]);
            w.Runtime.Step(Dt);
        }
        for (int a = 0; a < agents.Count; a++)
            for (int b = a + 1; b < agents.Count; b++)
            {
                float gap = MathEx.FlatDistance(agents[a].transform.position, agents[b].transform.position);
                // The permitted gap depends on the pair: for radii 0.6 and 0.3 it is 0.9 - 0.05 =
                // 0.85. It is checked once, after 8 s of crowding.
                Assert.True(gap >= agents[a].radius + agents[b].radius - 0.05f, $"agents {a} and {b} overlap: {gap:F3} apart");
            }
    }

    [Fact]
    public void A_walking_agent_slides_round_a_standing_one_that_keeps_its_place()
    {
        var w = new NavWorld();
        w.Floor(0, 0, 10, 10);
        w.Build();
        var standing = w.Agent(5, 5);
        var walker = w.Agent(2, 5);
        var target = new Vector3(8, 0, 5);

        for (int i = 0; i < 600 && MathEx.FlatDistance(walker.transform.position, target) > 0.1f; i++)
        {
            walker.SetDestination(target);
            w.Runtime.Step(Dt);
            Assert.True(MathEx.FlatDistance(standing.transform.position, walker.transform.position) >= 0.58f);
        }
        Assert.True(MathEx.FlatDistance(walker.transform.position, target) <= 0.1f);
        // Exact equality: being passed closely may not push the standing agent at all.
        Assert.Equal(new Vector3(5, 0, 5), standing.transform.position);
    }

    /// <summary>A store's front: a wall along z = 5 with a door 1.4 m wide at x 4.3 to 5.7.</summary>
    private static NavWorld DoorWorld()
    {
        var w = new NavWorld();
        w.Floor(0, 0, 10, 10);
        // With a radius of 0.3 on each side, an agent's centre has 0.8 m of the 1.4 m door to pass
        // through.
        w.Block(0, 4.8f, 4.3f, 5.2f);
        w.Block(5.7f, 4.8f, 10, 5.2f);
        w.Build();
        return w;
    }

    [Fact]
    public void An_agent_pushed_past_the_corner_it_walks_to_goes_on_from_where_it_is()
    {
        var w = DoorWorld();
        var agent = w.Agent(2, 2);
        var target = new Vector3(8, 0, 8);
        agent.SetDestination(target);
        // One step is run before the corners are read, and they then include the agent's own
        // position and the target.
        w.Runtime.Step(Dt);
        var corners = new List<Vector3>();
        agent.GetPathCorners(corners);
        Assert.Equal(4, corners.Count); // round the door's left post, then its right one

        // shoved into the door, beyond the first corner and to the side of its path, as a crowd pushes
        var corner = corners[1];
        var leg = Vector3.Normalize(corners[2] - corner);
        // (-Z, 0, X) is the leg turned by a right angle on the ground: a leg of (0, 0, 1) gives
        // (-1, 0, 0). The agent lands 0.3 m beyond the corner and 0.15 m to the side.
        var shoved = corner + leg * 0.3f + new Vector3(-leg.Z, 0f, leg.X) * 0.15f;
        agent.transform.position = shoved;
        float before = MathEx.FlatDistance(shoved, target);
        for (int i = 0; i < 10; i++)
        {
            agent.SetDestination(target);
            w.Runtime.Step(Dt);
            float now = MathEx.FlatDistance(agent.transform.position, target);
            // The distance has to shrink in every frame; walking back to the corner would make it
            // grow at once.
            Assert.True(now < before, $"frame {i}: back toward the corner it was pushed past ({agent.transform.position})");
            before = now;
        }
    }

    [Fact]
    public void A_crowd_sent_through_a_narrow_door_to_one_point_all_get_through()
    {
        // from along the wall to the door's right, and out to the right again: every path turns round the
        // door's right post on both sides, and the crowd behind shoves those in front past the first turn
        var w = DoorWorld();
        var agents = new List<NavMeshAgent>();
        // Two rows of four, 0.7 m apart, so agents of radius 0.3 start without touching. For k = 5
        // the place is (7.3, 4.3).
        for (int k = 0; k < 8; k++) agents.Add(w.Agent(6.6f + k % 4 * 0.7f, 3.6f + k / 4 * 0.7f));
        var target = new Vector3(9, 0, 7);

        int frames = 0;
        // z = 5.5 is the wall's far face at 5.2 plus the radius, so an agent beyond it has cleared
        // the door. The target itself need not be reached.
        for (; frames < 20 * 60 && agents.Any(a => a.transform.position.Z < 5.5f); frames++)
        {
            foreach (var a in agents) a.SetDestination(target);
            w.Runtime.Step(Dt);
        }
        // The count stays under the limit only if the loop ended because all were through;
        // otherwise the message lists where the rest are.
        Assert.True(frames < 20 * 60, $"stuck at the door: {string.Join(", ", agents.Where(a => a.transform.position.Z < 5.5f).Select(a => a.transform.position))}");
    }

    [Fact]
    public void After_a_rebuild_agents_plan_again_and_keep_to_the_new_map()
    {
        var w = new NavWorld();
        w.Floor(0, 0, 10, 10);
        w.Build();
        var agent = w.Agent(1, 5);
        var target = new Vector3(9, 0, 5);
        agent.SetDestination(target);
        w.Runtime.RunFor(0.5f);
        var corners = new List<Vector3>();
        // Open floor gives a straight path with just its two ends; a higher count after the
        // rebuild shows a detour.
        Assert.Equal(2, agent.GetPathCorners(corners));

        w.Block(4, 2, 6, 8);   // bought in the agent's way
        w.Build();
        // No new SetDestination is made: one step has to be enough for the agent to notice the new
        // map and plan again.
        w.Runtime.Step(Dt);
        Assert.True(agent.GetPathCorners(corners) > 2);
        for (int i = 0; i < 600 && agent.hasPath; i++)
        {
            w.Runtime.Step(Dt);
            Assert.True(NavMesh.grid!.IsWalkableAt(agent.transform.position), $"{agent.transform.position} is off the map");
        }
        Assert.True(MathEx.FlatDistance(agent.transform.position, target) <= 0.1f);
    }

    [Fact]
    public void An_agent_with_no_map_yet_walks_once_one_is_built()
    {
        var w = new NavWorld();
        w.Floor(0, 0, 10, 10);
        var agent = w.Agent(2, 2);
        // The request returns false, yet the destination is kept: after Build the agent walks
        // there without being asked again.
        Assert.False(agent.SetDestination(new Vector3(8, 0, 8)));
        w.Runtime.RunFrames(5);
        Assert.Equal(new Vector3(2, 0, 2), agent.transform.position);

        w.Build();
        w.Runtime.RunFor(5f);
        Assert.True(MathEx.FlatDistance(agent.transform.position, new Vector3(8, 0, 8)) <= 0.1f);
    }

    [Fact]
    public void Stopping_holds_the_path_and_resetting_drops_it()
    {
        var w = new NavWorld();
        w.Floor(0, 0, 10, 10);
        w.Build();
        var agent = w.Agent(1, 5);
        agent.SetDestination(new Vector3(9, 0, 5));
        w.Runtime.RunFor(0.5f);

        agent.isStopped = true;
        // The resting place is read after one step with the stop in force, then must not change
        // for half a second.
        w.Runtime.Step(Dt);
        var held = agent.transform.position;
        w.Runtime.RunFor(0.5f);
        Assert.Equal(held, agent.transform.position);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.True(agent.hasPath);
        Assert.True(agent.remainingDistance > 1f);

        agent.isStopped = false;
        w.Runtime.RunFor(0.2f);
        Assert.True(agent.transform.position.X > held.X);

        agent.ResetPath();
        // Read with no step in between, so dropping the path has to halt the agent without any
        // further movement.
        var dropped = agent.transform.position;
        w.Runtime.RunFor(0.5f);
        Assert.Equal(dropped, agent.transform.position);
        Assert.False(agent.hasPath);
        Assert.Equal(0f, agent.remainingDistance);
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    [Fact]
    public void Warp_puts_the_agent_on_the_nearest_walkable_ground_and_disabled_agents_stand()
    {
        var w = new NavWorld();
        w.Floor(0, 0, 10, 10);
        w.Build();
        var agent = w.Agent(1, 1);
        // The point is 0.5 m off the floor's edge at x = 0. The nearest place for the agent's
        // centre is one radius inside, at 0.3.
        Assert.True(agent.Warp(new Vector3(-0.5f, 0, 5)));
        Assert.Equal(0.3f, agent.transform.position.X, 2);
        Assert.True(agent.isOnNavMesh);
        // 30 m away there is no walkable ground near enough, and the call reports that by
        // returning false.
        Assert.False(agent.Warp(new Vector3(-30, 0, 5)));

        agent.SetDestination(new Vector3(9, 0, 5));
        // Disabled while it has a destination, so standing still is due to the switch and not to a
        // missing path.
        agent.enabled = false;
        var p = agent.transform.position;
        w.Runtime.RunFor(0.5f);
        Assert.Equal(p, agent.transform.position);

        EngineObject.Destroy(agent.gameObject);
        // The frames give the destruction time to take effect before the system's agents are
        // counted.
        w.Runtime.RunFrames(2);
        Assert.Equal(0, w.Runtime.GetService<NavigationSystem>().agentCount);
    }

    [Theory]
    [InlineData("speed")]
    [InlineData("radius")]
    public void An_agent_with_a_bad_setting_stands_still_says_which_once_and_spoils_no_other(string field)
    {
        var w = new NavWorld();
        w.Floor(0, 0, 10, 10);
        w.Build();
        var bad = w.Agent(5, 5);
        if (field == "speed") bad.speed = float.NaN;
        else bad.radius = -1f;
        var good = w.Agent(2, 5);
        var log = new MemoryLogSink();
        Debug.AddSink(log);
        try
        {
            bad.SetDestination(new Vector3(2, 0, 5));
            // The good agent's straight line leads through the place where the bad one stands, so
            // the bad setting could disturb it if it leaked into avoidance.
            good.SetDestination(new Vector3(8, 0, 5));
            w.Runtime.RunFor(4f);
        }
        finally
        {
            Debug.RemoveSink(log);
        }
        // Exactly one matching line in 4 s, about 240 frames: the complaint is not repeated each
        // frame.
        Assert.Single(log.Lines, l => l.Message.Contains($"NavMeshAgent on 'Agent': {field} must be"));
        Assert.Equal(new Vector3(5, 0, 5), bad.transform.position);
        Assert.True(MathEx.FlatDistance(good.transform.position, new Vector3(8, 0, 5)) <= 0.1f, $"{good.transform.position}");
    }
}
