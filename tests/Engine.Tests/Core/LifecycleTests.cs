/*
 * Checks when component hooks run relative to scene loading, activation, enabling and frame steps.
 * The tests build objects with the EngineTest helpers, drive the runtime with Step or RunFrames,
 * and compare the lines gathered in HookLog with an expected sequence, so a missing, extra or
 * misplaced hook fails them. Where a test must look at the world from inside a hook, it sets
 * Recorder.Observer, which receives the recorder and the hook's name.
 */
namespace Engine.Tests.Core;

public class LifecycleTests : EngineTest
{
    [Fact]
    public void A_loaded_scene_wakes_after_all_its_objects_exist_in_hierarchy_order()
    {
        var scene = Rt.CreateScene("Level");
        var shop = MakeDetached("shop");
        var shelf = MakeDetached("shelf", shop);
        var door = MakeDetached("door");
        var seen = new List<string>();
        Recorder.Observer = (r, hook) =>
        {
            if (hook != "Awake") return;
            int found = EngineObject.FindObjectsOfType<Recorder>().Length;
            var child = r.transform.childCount > 0 ? r.transform.GetChild(0).GetComponent<Recorder>() : null;
            seen.Add($"{r.name} finds {found}, child {(child == null ? "-" : child.isActiveAndEnabled ? "active" : "inactive")}");
        };

        // Both trees are adopted before either wakes. Waking shop before door was adopted would
        // let shop's Awake find 2 recorders, not 3.
        Rt.Adopt(shop, scene);
        Rt.Adopt(door, scene);
        Assert.Empty(HookLog.Lines); // adopting wakes nothing
        Rt.WakeTree(shop);
        Rt.WakeTree(door);

        Assert.Equal(new[] { "Awake shop", "Awake shelf", "Awake door" }, HookLog.Lines);
        // Shop sees its shelf as active although the shelf's own Awake comes later, so activity is
        // settled for the tree before the first hook runs.
        Assert.Equal(new[] { "shop finds 3, child active", "shelf finds 3, child -", "door finds 3, child -" }, seen);
        Assert.True(shelf.activeInHierarchy);
    }

    [Fact]
    public void An_inactive_object_wakes_when_first_activated_and_starts_before_its_first_frame_hook()
    {
        var root = MakeDetached("root");
        var lamp = MakeDetached("lamp", root, active: false);
        Rt.Adopt(root, Rt.ActiveScene);
        Rt.WakeTree(root);
        Rt.RunFrames(2);
        Assert.Empty(HookLog.Of("lamp"));

        lamp.SetActive(true);
        Assert.Equal(new[] { "Awake lamp" }, HookLog.Of("lamp")); // inside the call
        Rt.Step(1f / 60f);
        // The second step passes with the lamp inactive and adds no line. Three steps therefore
        // give two Updates, and switching it on again repeats neither Awake nor Start.
        lamp.SetActive(false);
        Rt.Step(1f / 60f);
        lamp.SetActive(true);
        Rt.Step(1f / 60f);

        Assert.Equal(new[] { "Awake lamp", "Start lamp", "Update lamp", "Update lamp" }, HookLog.Of("lamp"));
    }

    [Fact]
    public void A_component_added_during_the_frame_hooks_wakes_at_once_and_starts_next_frame_before_updating()
    {
        Make("spawner");
        Recorder.Observer = (r, hook) =>
        {
            if (r.name == "spawner" && hook == "Update" && Time.frameCount == 1)
            {
                Make("spawned");
                HookLog.Add("returned from-spawn");
            }
        };

        Rt.Step(1f / 60f);
        // The marker directly after the Awake line shows that Awake ran inside Make. Nothing
        // follows it, so frame 1 gave the new object neither Start nor Update.
        Assert.Equal(new[] { "Awake spawned", "returned from-spawn" }, HookLog.Lines.SkipWhile(l => l != "Awake spawned"));
        Rt.Step(1f / 60f);

        Assert.Equal(new[] { "Awake spawned", "Start spawned", "Update spawned" }, HookLog.Of("spawned"));
    }

    [Fact]
    public void A_disabled_component_starts_and_updates_only_once_enabled()
    {
        var go = new GameObject("idle");
        var recorder = go.AddComponent<Recorder>();
        // AddComponent has already run Awake by now, so disabling holds back only Start and
        // Update.
        recorder.enabled = false;
        Rt.RunFrames(2);
        Assert.Equal(new[] { "Awake idle" }, HookLog.Of("idle"));

        recorder.enabled = true;
        Rt.Step(1f / 60f);

        Assert.Equal(new[] { "Awake idle", "Start idle", "Update idle" }, HookLog.Of("idle"));
    }

    [Fact]
    public void Components_on_templates_never_wake_but_their_copies_wake_inside_instantiate()
    {
        var template = MakeDetached("tpl");
        template.AddComponent<Recorder>();
        Rt.RunFrames(2);
        Assert.Empty(HookLog.Lines);

        EngineObject.Instantiate(template);

        // Two lines for one copy: MakeDetached supplies a Recorder and the test added a second.
        Assert.Equal(new[] { "Awake tpl(Clone)", "Awake tpl(Clone)" }, HookLog.Lines);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Recorder>(), r => r.name == "tpl");
    }
}
