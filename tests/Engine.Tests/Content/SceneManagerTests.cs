/*
 * Checks how SceneManager loads, replaces, adds and unloads scenes by name, and what a refused or
 * failed load leaves behind. The test framework builds a new instance for each test, so the
 * constructor gives each one a fresh runtime and points ContentDatabase at the fixture folder
 * before a scene is asked for. Asynchronous operations are driven by stepping the runtime by hand.
 * Results are then read back from the operation, the scene list, the recorders found in the scenes
 * and the static HookRecorder log.
 */
using Engine.Tests.Content.Probes;

namespace Engine.Tests.Content;

public class SceneManagerTests
{
    private readonly Runtime m_rt;
    private readonly MemoryLogSink m_log = new();

    public SceneManagerTests()
    {
        // The log is static and outlives a test, so lines left from an earlier one would break the
        // exact list comparisons below.
        HookRecorder.Log.Clear();
        m_rt = Runtime.Create(1);
        m_rt.RethrowHookExceptions = true;
        ContentDatabase.Initialize(TempContent.Fixture());
    }

    /// <summary>
    /// Single throws when the label is missing or occurs twice, so a scene that was built twice
    /// fails here. Inactive recorders count as well.
    /// </summary>
    private static HookRecorder Recorder(string label)
        => EngineObject.FindObjectsOfType<HookRecorder>(includeInactive: true).Single(r => r.Label == label);

    [Fact]
    public void Single_mode_load_reports_progress_then_replaces_the_scenes_and_keeps_persistent_objects()
    {
        SceneManager.LoadScene("main");
        var watcher = Recorder("watcher");
        var first = Recorder("first");
        // Moves the watcher into the persistent scene, which is what spares it when "main" is
        // replaced.
        EngineObject.DontDestroyOnLoad(watcher.gameObject);
        // One frame lets the hooks of "main" run before the log is cleared, so the list compared
        // later holds just the hooks caused by the replacement.
        m_rt.Step(1f / 60f);
        HookRecorder.Log.Clear();

        var op = SceneManager.LoadSceneAsync("second");
        Assert.NotNull(op);
        // The call only queues the load: before a step it is neither done nor has it made
        // progress.
        Assert.False(op!.isDone);
        Assert.Equal(0f, op.progress);

        var seen = new List<float>();
        int frames = 0;
        // The limit of ten frames turns a load that never finishes into a failed assertion instead
        // of an endless loop.
        while (!op.isDone && frames < 10)
        {
            Assert.True(first, "the scene being replaced runs until the new one takes its place");
            m_rt.Step(1f / 60f);
            seen.Add(op.progress);
            frames++;
        }
        Assert.True(op.isDone);
        // At least two frames are needed for the check on values between 0 and 1 to mean
        // something; with a single frame that list would be empty and pass.
        Assert.InRange(frames, 2, 5);
        // Comparing the values with their own sorted copy proves that progress never falls, while
        // equal neighbours are allowed.
        Assert.Equal(seen.OrderBy(x => x), seen);
        Assert.Equal(1f, seen[^1]);
        Assert.True(seen.Take(seen.Count - 1).All(x => x > 0f && x < 1f));

        // the old scene's woken objects are destroyed before the new scene's creation hooks run; the kept one is not
        Assert.Equal(new[] { "OnDestroy first", "OnDestroy handle", "Awake second", "Start second" }, HookRecorder.Log);
        Assert.False(first);
        Assert.True(watcher);
        Assert.Equal(m_rt.PersistentScene, watcher.gameObject.scene);
        // The persistent scene still holds the watcher but is not counted, so the count is 1.
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal("second", SceneManager.GetActiveScene().name);
        Assert.Same(op.scene, SceneManager.GetSceneAt(0));
        Assert.True(SceneManager.IsSceneLoaded("second"));
        Assert.False(SceneManager.IsSceneLoaded("main"));
        Assert.Equal(new[] { "watcher", "second" }, EngineObject.FindObjectsOfType<HookRecorder>(includeInactive: true).Select(r => r.Label));
    }

    [Fact]
    public void A_name_that_is_not_a_built_scene_yields_nothing_to_poll()
    {
        Debug.AddSink(m_log);
        try
        {
            SceneManager.LoadScene("main");
            // The asynchronous call answers an unknown name with null and a log message, whereas
            // LoadScene throws for the same name.
            Assert.Null(SceneManager.LoadSceneAsync("level9"));
            Assert.Null(SceneManager.LoadSceneAsync("templates/crate")); // a file that exists but is no built scene
            Assert.Contains(m_log.Messages, m => m.Contains("'level9'") && m.Contains("not a built scene"));
            Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("level9"));
            // Five frames give a wrongly queued load time to show itself; "main" must still be
            // there with its eight recorders, inactive ones included.
            m_rt.RunFrames(5);
            Assert.True(SceneManager.IsSceneLoaded("main"));
            Assert.Equal(8, EngineObject.FindObjectsOfType<HookRecorder>(includeInactive: true).Length);
        }
        finally
        {
            Debug.RemoveSink(m_log);
        }
    }

    [Fact]
    public void A_scene_that_fails_to_load_leaves_the_loaded_scenes_and_caches_as_they_were()
    {
        // The first object of the bad scene uses a valid template and the second has a size of two
        // numbers, so the load fails only after there has been something to read and cache.
        using var content = new TempContent(
            ("manifest.json", """{ "scenes": [ "scenes/good.json", "scenes/bad.json" ] }"""),
            ("templates/pad.json", """{ "name": "Pad", "components": [ { "type": "HookRecorder", "Label": "pad" } ] }"""),
            ("scenes/good.json", """{ "objects": [ { "name": "Good", "components": [ { "type": "HookRecorder", "Label": "good" } ] } ] }"""),
            ("scenes/bad.json", """
                { "objects": [
                    { "template": "templates/pad.json" },
                    { "name": "Broken", "components": [ { "type": "BoxCollider", "size": [1, 2] } ] },
                ] }
                """));
        // Replaces the fixture content set by the constructor, so "good" and "bad" resolve in the
        // temporary folder.
        ContentDatabase.Initialize(content.Root);
        SceneManager.LoadScene("good");
        var good = Recorder("good");
        m_rt.Step(1f / 60f);
        // Drops the creation hooks of the good scene; an empty log at the end then speaks for the
        // failed loads alone.
        HookRecorder.Log.Clear();

        var op = SceneManager.LoadSceneAsync("bad")!;
        m_rt.RunFrames(5);
        // The error is kept on the operation: running the frames does not throw, but reading
        // isDone does.
        Assert.True(op.failed);
        const string message = "scenes/bad.json: $.objects[1].components[0].size: expected [x, y, z], got a list of 2";
        Assert.Equal(message, op.error);
        // a polling caller fails with the message instead of taking the load for done
        var thrown = Assert.Throws<ContentException>(() => op.isDone);
        Assert.Equal(message, thrown.Message);

        var direct = Assert.Throws<ContentException>(() => SceneManager.LoadScene("bad"));
        Assert.Equal(message, direct.Message);

        Assert.True(good);
        Assert.Equal(new[] { "good" }, SceneManager.GetActiveScene().GetRootGameObjects().Select(r => r.GetComponent<HookRecorder>()!.Label));
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal(Array.Empty<string>(), HookRecorder.Log); // nothing of the bad scene woke, nothing of the good one was destroyed
        // The good scene uses no template, so an entry here could only be the pad template left
        // over from the failed loads.
        Assert.Empty(ContentDatabase.Library.Templates);
    }

    [Fact]
    public void Additive_loads_sit_beside_the_loaded_scenes_and_unload_by_name()
    {
        SceneManager.LoadScene("main");
        var op = SceneManager.LoadSceneAsync("second", LoadSceneMode.Additive)!;
        m_rt.RunUntil(() => op.isDone, 1f);
        Assert.Equal(new[] { "main", "second" }, SceneManager.loadedSceneNames);
        // An additive load leaves the active scene as it was, unlike the single mode load.
        Assert.Equal("main", SceneManager.GetActiveScene().name);
        Assert.True(Recorder("first"));

        var unload = SceneManager.UnloadSceneAsync("main")!;
        // An unknown name and the persistent scene both yield null, and neither request disturbs
        // the unload already under way.
        Assert.Null(SceneManager.UnloadSceneAsync("nowhere"));
        Assert.Null(SceneManager.UnloadSceneAsync(m_rt.PersistentScene));
        m_rt.RunUntil(() => unload.isDone, 1f);
        Assert.False(SceneManager.IsSceneLoaded("main"));
        // The watcher was not made persistent in this test, so it goes away with "main".
        Assert.Equal(new[] { "second" }, EngineObject.FindObjectsOfType<HookRecorder>(includeInactive: true).Select(r => r.Label));
    }
}
