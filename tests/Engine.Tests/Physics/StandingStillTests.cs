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
}
