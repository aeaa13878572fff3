/*
 * Steps small scenes of trigger areas and spheres through the physics world and checks which
 * contact hooks are heard, by whom and in what order. The scene builders, the single-step call and
 * the log reader come from the base class. A test places its objects, steps, and compares the
 * drained log with exact lines of the form "hook listener other". Because reading the log also
 * empties it, each comparison covers only the steps since the previous read. Some tests also read
 * the world's contact count, which shows contacts that no hook reports.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class ContactTests : PhysicsTest
{
    /// <summary>
    /// The pad reaches x = 1 and the ball has radius 0.25, so they touch while the ball's centre is
    /// within 1.25: apart at 5, in contact at 0.5. The step that begins a contact gives both Enter
    /// and Stay, and the step that ends it gives Exit without a Stay.
    /// </summary>
    [Fact]
    public void An_overlap_begins_with_enter_and_stay_stays_and_ends_with_exit_on_both_sides()
    {
        Area("pad", Vector3.Zero);
        var worker = Ball("worker", new Vector3(5, 0, 0));
        StepOnce();
        Assert.Empty(TakeContacts());

        worker.transform.position = new Vector3(0.5f, 0, 0);
        StepOnce();
        Assert.Equal(new[] { "Enter pad worker", "Enter worker pad", "Stay pad worker", "Stay worker pad" }, TakeContacts());
        StepOnce();
        Assert.Equal(new[] { "Stay pad worker", "Stay worker pad" }, TakeContacts());

        worker.transform.position = new Vector3(5, 0, 0);
        StepOnce();
        Assert.Equal(new[] { "Exit pad worker", "Exit worker pad" }, TakeContacts());
        StepOnce();
        Assert.Empty(TakeContacts());
    }

    /// <summary>Objects made in a start hook wake at once but start only in the next frame, after this frame's physics.</summary>
    private void MakeInAStartHook(Action make)
    {
        Make("maker");
        // The name and hook filter makes the callback run once, at the maker's own start, and not
        // for hooks of the objects it creates.
        Recorder.Observer = (r, hook) => { if (r.name == "maker" && hook == "Start") make(); };
        StepOnce();
        Recorder.Observer = null;
    }

    /// <summary>
    /// With the area already started, the pad hears Enter in the frame the ball is made, so the
    /// next step brings it only Stay while the ball gets its late Enter. With both made in the
    /// hook, neither hears anything at first and both get Enter one step later.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "Enter pad worker", "Enter worker pad", "Stay pad worker", "Stay worker pad" })]
    [InlineData(true, new[] { "Enter worker pad", "Stay pad worker", "Stay worker pad" })]
    public void A_contact_that_began_before_a_component_started_reaches_it_from_its_first_step_beginning_with_enter(bool areaStarted, string[] firstStep)
    {
        if (areaStarted) Area("pad", Vector3.Zero);
        MakeInAStartHook(() =>
        {
            if (!areaStarted) Area("pad", Vector3.Zero);
            Ball("worker", new Vector3(0.5f, 0, 0));
        });
        // the started side hears the contact begin at once, the others nothing yet
        Assert.Equal(areaStarted ? new[] { "Enter pad worker", "Stay pad worker" } : [], TakeContacts());

        StepOnce();
        Assert.Equal(firstStep, TakeContacts());
        StepOnce();
        Assert.Equal(new[] { "Stay pad worker", "Stay worker pad" }, TakeContacts());
    }

    [Fact]
    public void A_contact_that_ended_before_a_component_heard_of_it_ends_without_exit_for_it()
    {
        Area("pad", Vector3.Zero);
        GameObject worker = null!;
        MakeInAStartHook(() => worker = Ball("worker", Vector3.Zero));
        // Drops the Enter and Stay that the started pad heard, leaving only what the move causes.
        TakeContacts();

        // The worker starts in the coming frame, but by that physics step it is already out of
        // reach. It never heard Enter, so only the pad hears Exit.
        worker.transform.position = new Vector3(5, 0, 0);
        StepOnce();

        Assert.Equal(new[] { "Exit pad worker" }, TakeContacts());
    }

    /// <summary>
    /// The mover is the ball that carries the body and the area is the bodiless trigger, so the
    /// cases end a contact from either side, by whole object or by collider alone.
    /// </summary>
    public enum Ending { DeactivateMover, DestroyMover, DisableMoverCollider, DestroyMoverCollider, DeactivateArea, DestroyArea }

    [Theory]
    [InlineData(Ending.DeactivateMover)]
    [InlineData(Ending.DestroyMover)]
    [InlineData(Ending.DisableMoverCollider)]
    [InlineData(Ending.DestroyMoverCollider)]
    [InlineData(Ending.DeactivateArea)]
    [InlineData(Ending.DestroyArea)]
    public void Deactivating_or_destroying_a_collider_ends_its_contacts_without_exit(Ending ending)
    {
        var pad = Area("pad", Vector3.Zero);
        var worker = Ball("worker", Vector3.Zero);
        StepOnce();
        TakeContacts();

        switch (ending)
        {
            case Ending.DeactivateMover: worker.SetActive(false); break;
            case Ending.DestroyMover: EngineObject.Destroy(worker); break;
            case Ending.DisableMoverCollider: worker.GetComponent<SphereCollider>()!.enabled = false; break;
            case Ending.DestroyMoverCollider: EngineObject.Destroy(worker.GetComponent<SphereCollider>()); break;
            case Ending.DeactivateArea: pad.SetActive(false); break;
            case Ending.DestroyArea: EngineObject.Destroy(pad); break;
        }
        StepOnce();
        StepOnce();

        // The log was last emptied before the change, so this covers both steps: neither side may
        // hear Exit, nor a further Stay.
        Assert.Empty(TakeContacts());
        Assert.Equal(0, Rt.GetService<PhysicsWorld>().ContactCount);
    }

    [Fact]
    public void A_collider_active_again_inside_an_area_begins_a_new_contact()
    {
        Area("pad", Vector3.Zero);
        var worker = Ball("worker", Vector3.Zero);
        StepOnce();
        worker.SetActive(false);
        StepOnce();
        // Emptied after the inactive step, so the lines checked below come from the reactivation
        // alone.
        TakeContacts();

        worker.SetActive(true);
        StepOnce();

        Assert.Equal(new[] { "Enter pad worker", "Enter worker pad", "Stay pad worker", "Stay worker pad" }, TakeContacts());
    }

    [Fact]
    public void Contacts_are_kept_per_pair_of_colliders()
    {
        // The left area spans x from -1.9 to 0.1 and the right from -0.1 to 1.9, so a ball of
        // radius 0.25 at 0 touches both, while the one at -1.5 touches only the left. The areas
        // overlap each other too, but neither has a body, so that pair gives no lines.
        Area("left", new Vector3(-0.9f, 0, 0));
        Area("right", new Vector3(0.9f, 0, 0));
        var worker = Ball("worker", Vector3.Zero);
        Ball("other", new Vector3(-1.5f, 0, 0));
        StepOnce();
        Assert.Equal(new[]
        {
            "Enter left worker", "Enter worker left", "Stay left worker", "Stay worker left",
            "Enter left other", "Enter other left", "Stay left other", "Stay other left",
            "Enter right worker", "Enter worker right", "Stay right worker", "Stay worker right",
        }, TakeContacts());

        worker.transform.position = new Vector3(1.5f, 0, 0); // leaves the left area only
        StepOnce();

        Assert.Equal(new[]
        {
            "Exit left worker", "Exit worker left",
            "Stay left other", "Stay other left",
            "Stay right worker", "Stay worker right",
        }, TakeContacts());
    }

    [Theory]
    [InlineData(true, false, false, false, false)] // no body
    [InlineData(true, false, false, true, true)]   // the mover carries the body
    [InlineData(true, true, false, false, true)]   // the area carries the body
    [InlineData(false, true, false, true, false)]  // no trigger
    [InlineData(true, false, true, true, true)]    // two triggers, one body
    [InlineData(true, false, true, false, false)]  // two triggers, no body
    public void A_contact_needs_a_trigger_and_a_body(bool aTrigger, bool aBody, bool bTrigger, bool bBody, bool touches)
    {
        // Radii of 0.5 with centres 0.5 apart overlap in each case, so only the trigger and body
        // flags decide the result.
        Ball("a", Vector3.Zero, 0.5f, aTrigger, aBody);
        Ball("b", new Vector3(0.5f, 0, 0), 0.5f, bTrigger, bBody);

        StepOnce();

        Assert.Equal(touches ? 1 : 0, Rt.GetService<PhysicsWorld>().ContactCount);
        // One contact gives four lines in its first step: Enter and Stay, each heard on both
        // sides.
        Assert.Equal(touches ? 4 : 0, TakeContacts().Length);
    }

    [Fact]
    public void A_body_on_a_parent_counts_and_hears_the_contacts_of_its_child_colliders_which_never_touch_each_other()
    {
        // The parent has a body but no collider of its own, so what it hears comes through its
        // children. It hears Enter for the pad twice, once per child collider.
        var worker = Make("worker");
        worker.AddComponent<Rigidbody>();
        var feet = Make("feet", worker);
        feet.AddComponent<SphereCollider>().radius = 0.3f;
        var reach = Make("reach", worker);
        var reachArea = reach.AddComponent<SphereCollider>();
        reachArea.isTrigger = true;
        Area("pad", new Vector3(0.5f, 0, 0));

        StepOnce();

        // feet and reach overlap but belong to one body; each touches the pad, told to itself and to the body's object
        Assert.Equal(new[]
        {
            "Enter feet pad", "Enter worker pad", "Enter pad feet", "Stay feet pad", "Stay worker pad", "Stay pad feet",
            "Enter reach pad", "Enter worker pad", "Enter pad reach", "Stay reach pad", "Stay worker pad", "Stay pad reach",
        }, TakeContacts());
    }

    [Fact]
    public void Contact_hooks_run_inside_the_physics_step_with_its_delta_time()
    {
        Area("pad", Vector3.Zero);
        Ball("worker", Vector3.Zero);
        var seen = new List<float>();
        // Reads the time inside the hook, where it must be the physics step's 0.02 and not the
        // frame's 0.05.
        Recorder.Observer = (r, hook) => { if (hook == "Stay" && r.name == "worker") seen.Add(Time.deltaTime); };

        // 0.05 holds two whole steps of 0.02 with 0.01 left over, hence two entries.
        Rt.Step(0.05f); // two steps in a frame of 0.05 s

        Assert.Equal(new[] { 0.02f, 0.02f }, seen);
    }
}
