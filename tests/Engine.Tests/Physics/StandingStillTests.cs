using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>What stands still is not worked out again each step: every way it can change must still be seen.</summary>
public class StandingStillTests : PhysicsTest
{
    private static bool Touches(string a, string b) => TakeContacts().Contains($"Stay {a} {b}");

    public static TheoryData<string> Changes => new() { "moved", "parent moved", "resized", "centre", "turned off and on", "scaled" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_trigger_that_stood_still_for_a_while_is_found_where_it_is_after_it_changes(string change)
    {
        var level = Make("level");
        var pad = Area("pad", new Vector3(10, 0, 0));
        pad.transform.SetParent(level.transform, true);
        Area("other", new Vector3(-10, 0, 0)); // the grid has more than the pad in it
        var worker = Ball("worker", Vector3.Zero);
        for (int i = 0; i < 5; i++) StepOnce();
        Assert.False(Touches("pad", "worker"));

        var box = pad.GetComponent<BoxCollider>()!;
        switch (change)
        {
            case "moved": pad.transform.position = Vector3.Zero; break;
            case "parent moved": level.transform.position = new Vector3(-10, 0, 0); break;
            case "resized": box.size = new Vector3(22f, 1f, 2f); break;
            case "centre": box.center = new Vector3(-10, 0, 0); break;
            case "scaled": pad.transform.localScale = new Vector3(11f, 1f, 1f); break;
            case "turned off and on":
                pad.SetActive(false);
                StepOnce();
                pad.transform.position = Vector3.Zero;
                StepOnce();
                pad.SetActive(true);
                break;
        }
        StepOnce();
        Assert.True(Touches("pad", "worker"));

        // and it goes on being found, then lost when the worker walks off
        StepOnce();
        Assert.True(Touches("pad", "worker"));
        worker.transform.position = new Vector3(0, 0, 30);
        StepOnce();
        Assert.Contains("Exit pad worker", TakeContacts());
    }

    public static TheoryData<string, bool> Switches => new()
    {
        { "pad no longer a trigger", false },
        { "ball turned into a trigger", true },
        { "body switched off", false },
        { "body destroyed", false },
        { "body on the parent", true },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_that_makes_or_breaks_a_contact_is_seen_while_nothing_moves(string change, bool touches)
    {
        var pad = Area("pad", Vector3.Zero);
        var holder = Make("holder");
        var ball = Ball("ball", new Vector3(0.5f, 0, 0));
        ball.transform.SetParent(holder.transform, true);
        for (int i = 0; i < 3; i++) StepOnce();
        Assert.True(Touches("pad", "ball"));

        var body = ball.GetComponent<Rigidbody>()!;
        switch (change)
        {
            case "pad no longer a trigger": pad.GetComponent<BoxCollider>()!.isTrigger = false; break;
            case "ball turned into a trigger":
                // still touching: a trigger with a body meets the pad as before
                ball.GetComponent<SphereCollider>()!.isTrigger = true;
                break;
            case "body switched off": body.enabled = false; break;
            case "body destroyed": EngineObject.Destroy(body); break;
            case "body on the parent":
                EngineObject.Destroy(body);
                StepOnce();
                Assert.False(Touches("pad", "ball"));
                holder.AddComponent<Rigidbody>();
                break;
        }
        StepOnce();
        StepOnce();
        Assert.Equal(touches, Touches("pad", "ball"));
    }

    [Fact]
    public void A_listener_added_to_an_object_in_contact_hears_it_from_its_start_and_stops_when_destroyed()
    {
        Area("pad", Vector3.Zero);
        var ball = Ball("ball", Vector3.Zero);
        StepOnce();
        StepOnce();
        TakeContacts();

        var late = ball.AddComponent<Recorder>(); // starts before the next physics step
        StepOnce();
        Assert.Equal(new[] { "Enter ball pad", "Stay pad ball", "Stay ball pad", "Stay ball pad" }, TakeContacts());
        StepOnce();
        Assert.Equal(new[] { "Stay pad ball", "Stay ball pad", "Stay ball pad" }, TakeContacts());

        EngineObject.Destroy(late);
        StepOnce();
        StepOnce();
        Assert.Equal(new[] { "Stay pad ball", "Stay ball pad", "Stay pad ball", "Stay ball pad" }, TakeContacts());
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(3e38f)]
    public void A_collider_at_a_broken_place_touches_nothing_and_the_others_still_meet(float broken)
    {
        Area("pad", Vector3.Zero);
        var lost = Ball("lost", Vector3.Zero, radius: 0.5f, trigger: true);
        Ball("worker", new Vector3(0.5f, 0, 0));
        StepOnce();
        lost.transform.position = new Vector3(broken, 0, broken);
        StepOnce();
        TakeContacts();

        StepOnce();
        var contacts = TakeContacts();
        Assert.Contains("Stay pad worker", contacts);
        Assert.DoesNotContain(contacts, c => c.Contains("lost"));
    }

    /// <summary>Beyond the grid's last cell the cells are all one, on either side: what overlaps there still meets.</summary>
    [Theory]
    [InlineData(5e9f, 0f)]
    [InlineData(-5e9f, 0f)]
    [InlineData(0f, 5e9f)]
    [InlineData(0f, -5e9f)]
    public void A_trigger_and_a_walker_far_beyond_the_grid_still_meet(float x, float z)
    {
        Area("pad", new Vector3(x, 0, z));
        Ball("worker", new Vector3(x, 0, z));
        StepOnce();
        StepOnce();
        Assert.True(Touches("pad", "worker"));
    }

    [Fact]
    public void A_collider_without_a_body_meets_a_trigger_with_one_once_such_a_trigger_comes()
    {
        // a shelf: no body, not a trigger; while no trigger has a body it can touch nothing
        var shelf = Make("shelf");
        shelf.AddComponent<BoxCollider>().size = new Vector3(2, 1, 1);
        Area("pad", new Vector3(0.5f, 0, 0));
        for (int i = 0; i < 3; i++) StepOnce();
        Assert.Empty(TakeContacts());

        // a moving trigger on a body (a customer's reach): it meets the standing shelf
        var reach = Ball("reach", new Vector3(0, 0, 5), radius: 0.5f, trigger: true);
        StepOnce();
        Assert.False(Touches("reach", "shelf"));
        reach.transform.position = new Vector3(0, 0, 0.6f);
        StepOnce();
        Assert.True(Touches("reach", "shelf") || Touches("shelf", "reach"));
    }

    public static TheoryData<string> BallChanges => new() { "walked", "parent walked", "scaled", "radius", "centre", "into a round trigger" };

    /// <summary>A moving ball's shape is kept apart from the others' (its centre and radius): every way it can change is seen.</summary>
    [Theory]
    [MemberData(nameof(BallChanges))]
    public void A_moving_ball_is_found_where_it_is_after_it_changes(string change)
    {
        Area("pad", new Vector3(10, 0, 0));
        Ball("round", new Vector3(0, 0, 10), radius: 1f, trigger: true, body: false);
        var holder = Make("holder");
        var ball = Ball("ball", new Vector3(5, 0, 0));
        var sphere = ball.GetComponent<SphereCollider>()!;
        if (change == "parent walked") ball.transform.SetParent(holder.transform, true);
        WalkAFewSteps(ball);

        string touched = change == "into a round trigger" ? "round" : "pad";
        switch (change)
        {
            case "walked": ball.transform.position = new Vector3(9.5f, 0, 0); break;
            case "parent walked": holder.transform.position = new Vector3(4.2f, 0, 0); break; // the ball at (9.5, 0, 0)
            case "scaled": ball.transform.localScale = new Vector3(18f, 1f, 1f); break; // a radius of 4.5 reaches x = 9.8
            case "radius": sphere.radius = 4.5f; break;
            case "centre": sphere.center = new Vector3(4.2f, 0, 0); break;
            case "into a round trigger": ball.transform.position = new Vector3(0, 0, 8.9f); break;
        }
        FoundThenLost(touched, ball);
    }

    /// <summary>A few steps of walking in touch with nothing, so that the walker's shape is the moving kind.</summary>
    private void WalkAFewSteps(GameObject walker)
    {
        for (int i = 0; i < 3; i++)
        {
            walker.transform.position += new Vector3(0.1f, 0, 0);
            StepOnce();
        }
        Assert.Empty(TakeContacts());
    }

    /// <summary>After a change that puts the walker in touch with <paramref name="trigger"/>: the contact begins, goes on where it walks, and ends when it walks off.</summary>
    private void FoundThenLost(string trigger, GameObject walker)
    {
        StepOnce();
        Assert.Contains($"Enter {trigger} {walker.name}", TakeContacts());
        walker.transform.position += new Vector3(0, 0, 0.05f);
        StepOnce();
        Assert.Contains($"Stay {trigger} {walker.name}", TakeContacts());
        walker.transform.position = new Vector3(-30, 0, -30);
        StepOnce();
        Assert.Contains($"Exit {trigger} {walker.name}", TakeContacts());
    }

    public static TheoryData<string, bool> Gatherings => new()
    {
        { "collider added", false }, { "collider destroyed", false }, { "another turned into a trigger", false },
        { "collider added", true }, { "collider destroyed", true }, { "another turned into a trigger", true },
    };

    /// <summary>A walker (a ball, or a capsule as the characters are) that walked into a pad keeps its place when the
    /// list of colliders is gathered anew without it moving.</summary>
    [Theory]
    [MemberData(nameof(Gatherings))]
    public void A_walker_that_walked_into_a_pad_stays_in_it_when_the_colliders_are_gathered_anew(string change, bool capsule)
    {
        Area("pad", new Vector3(10, 0, 0));
        var other = Ball("other", new Vector3(-10, 0, 0));
        var worker = capsule ? Upright("worker", Vector3.Zero) : Ball("worker", Vector3.Zero);
        StepOnce();
        for (int i = 1; i <= 5; i++)
        {
            worker.transform.position = new Vector3(2f * i, 0, 0);
            StepOnce();
        }
        Assert.Contains("Stay pad worker", TakeContacts());

        switch (change)
        {
            case "collider added": Ball("late", new Vector3(0, 0, 20)); break;
            case "collider destroyed": EngineObject.Destroy(other); break;
            case "another turned into a trigger": other.GetComponent<SphereCollider>()!.isTrigger = true; break;
        }
        StepOnce();
        var contacts = TakeContacts();
        Assert.Contains("Stay pad worker", contacts);
        Assert.DoesNotContain("Exit pad worker", contacts);
    }

    /// <summary>Many colliders coming at once grow the step's lists; the contacts standing still go on, and so they do when
    /// the grown list is gathered again.</summary>
    [Fact]
    public void Contacts_go_on_when_many_colliders_come_at_once_and_then_one_more()
    {
        // all of one size, so that the grid of the pad and the reach holds as the crowd comes
        Area("pad", Vector3.Zero, size: 1f);
        Ball("reach", new Vector3(0.5f, 0, 0), radius: 0.5f, trigger: true);
        Ball("worker", new Vector3(-0.5f, 0, 0), radius: 0.5f);
        StepOnce();
        TakeContacts();

        for (int i = 0; i < 100; i++) Ball($"crowd{i}", new Vector3(0, 0, 3 + 2 * i), radius: 0.5f);
        StepOnce();
        var contacts = TakeContacts();
        Assert.Contains("Stay pad reach", contacts);
        Assert.Contains("Stay pad worker", contacts);

        Ball("late", new Vector3(0, 0, -0.5f), radius: 0.5f);
        StepOnce();
        contacts = TakeContacts();
        Assert.Contains("Stay pad reach", contacts);
        Assert.Contains("Stay pad worker", contacts);
        Assert.Contains("Enter pad late", contacts);
    }

    /// <summary>A capsule on a kinematic body, standing up as a character does: radius 0.3, 1.8 tall, its centre raised.</summary>
    private static GameObject Upright(string name, Vector3 at)
    {
        var go = Make(name);
        go.transform.position = at;
        var capsule = go.AddComponent<CapsuleCollider>();
        (capsule.radius, capsule.height, capsule.center) = (0.3f, 1.8f, new Vector3(0, 0.9f, 0));
        go.AddComponent<Rigidbody>();
        return go;
    }

    public static TheoryData<string> CapsuleChanges => new() { "walked", "parent walked", "lay down", "taller", "centre", "into a round trigger" };

    /// <summary>A moving capsule's segment is kept apart from the others' shapes: every way it can change is seen.</summary>
    [Theory]
    [MemberData(nameof(CapsuleChanges))]
    public void A_moving_capsule_is_found_where_it_is_after_it_changes(string change)
    {
        // the pad's top at y = 0.5; the round trigger hangs above the walker's head
        Area("pad", new Vector3(10, 0, 0));
        Ball("round", new Vector3(5.3f, 2.6f, 0), radius: 0.5f, trigger: true, body: false);
        var holder = Make("holder");
        var walker = Upright("walker", new Vector3(5, 0, 0));
        var capsule = walker.GetComponent<CapsuleCollider>()!;
        if (change == "parent walked") walker.transform.SetParent(holder.transform, true);
        WalkAFewSteps(walker);

        string touched = change is "into a round trigger" or "taller" ? "round" : "pad";
        switch (change)
        {
            case "walked": walker.transform.position = new Vector3(9.5f, 0, 0); break;
            case "parent walked": holder.transform.position = new Vector3(4.2f, 0, 0); break; // the walker at (9.5, 0, 0)
            case "lay down":
                // turned onto its side, its centre turns with it to (4.4, 0, 0); 10 long, it reaches x = 9.4
                walker.transform.rotation = MathEx.Euler(0, 0, 90);
                capsule.height = 10f;
                break;
            case "taller": capsule.height = 3.4f; break; // its top at 2.6 reaches into the round trigger, whose bottom is at 2.1
            case "centre": capsule.center = new Vector3(4.2f, 0.9f, 0); break;
            case "into a round trigger": walker.transform.position = new Vector3(5.3f, 0.5f, 0); break; // its top at 2.3
        }
        FoundThenLost(touched, walker);
    }
}
