/*
 * Checks how a scene singleton settles on one instance when there are duplicates, early lookups,
 * no active manager, or scene unloads. Tests build detached object trees and set their fields,
 * then hand them over with Adopt and run the creation hooks with WakeTree, so the tree is complete
 * before a hook runs. The log sink counts "CREATED" messages, which show whether a lookup had to
 * make a manager itself. Dispose takes the sink out again and quits the runtime.
 */
using Engine;
using MERIDAX;

namespace Game.Tests.Framework;

public class SingletonTests : IDisposable
{
    private readonly Runtime m_rt = Runtime.Create(1);
    private readonly MemoryLogSink m_log = new();

    public SingletonTests() => Debug.AddSink(m_log);

    public void Dispose()
    {
        Debug.RemoveSink(m_log);
        m_rt.Quit();
    }

    public class SceneManager : Singleton<SceneManager>
    {
        /// <summary>
        /// Opens the inherited flag to the tests, which set it before WakeTree so that the creation
        /// hook sees it.
        /// </summary>
        public bool Persistent { set => m_isPersistant = value; }
    }

    public class Marker : Component
    {
    }

    /// <summary>Looks its manager up in its own creation hook.</summary>
    public class Looker : Component
    {
        public SceneManager? Found;
        protected override void Awake() => Found = SceneManager.Instance;
    }

    private static GameObject Detached(string name, Transform? parent = null)
    {
        var go = GameObject.CreateDetached(name);
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    [Fact]
    public void A_second_manager_destroys_its_whole_object_and_applies_no_persistence()
    {
        var root = Detached("root");
        var first = Detached("first", root.transform).AddComponent<SceneManager>();
        // Both managers hang under one root, so a single WakeTree wakes them in one pass and the
        // one added first is expected to stay.
        var secondObject = Detached("second", root.transform);
        var second = secondObject.AddComponent<SceneManager>();
        second.Persistent = true;
        // An unrelated component beside the duplicate shows that the whole object goes, not just
        // the manager.
        var marker = secondObject.AddComponent<Marker>();

        m_rt.Adopt(root, m_rt.ActiveScene);

        m_rt.WakeTree(root);

        // An engine object converts to false once it is destroyed, although the C# reference is
        // still there.
        Assert.True(first);
        Assert.False(secondObject);
        Assert.False(marker);
        Assert.Same(first, SceneManager.Instance);
        // The second manager asked for persistence, so a root still in the active scene shows that
        // the request had no effect.
        Assert.Same(m_rt.ActiveScene, root.scene);
        Assert.Equal(0, m_log.Count("CREATED"));
    }

    [Fact]
    public void A_lookup_before_the_creation_hook_finds_the_scene_manager_which_then_stays()
    {
        var go = Detached("managers");
        // Added before the manager, so its Awake asks for the instance while the manager's own
        // hook has yet to run.
        var looker = go.AddComponent<Looker>();
        var manager = go.AddComponent<SceneManager>();
        manager.Persistent = true;

        m_rt.Adopt(go, m_rt.ActiveScene);

        m_rt.WakeTree(go);

        Assert.Same(manager, looker.Found);
        Assert.True(manager);
        Assert.Same(manager, SceneManager.Instance);
        // Being found early must not make the manager skip its own hook: the object still moves to
        // the persistent scene.
        Assert.Same(m_rt.PersistentScene, go.scene);
        Assert.Equal(0, m_log.Count("CREATED"));
    }

    [Fact]
    public void A_lookup_without_an_active_manager_creates_one_once()
    {
        var inactive = Detached("inactive");
        inactive.AddComponent<SceneManager>();
        // Deactivated before waking, so the lookup has to pass over it and make a manager of its
        // own.
        inactive.SetActive(false);
        m_rt.Adopt(inactive, m_rt.ActiveScene);
        m_rt.WakeTree(inactive);

        var made = SceneManager.Instance;

        Assert.Equal("SceneManager", made.gameObject.name);
        Assert.NotSame(inactive, made.gameObject);
        Assert.Same(made, SceneManager.Instance);
        Assert.Equal(1, m_log.Count("CREATED"));
    }

    [Fact]
    public void After_a_scene_unload_the_next_scene_manager_or_a_fresh_one_takes_over()
    {
        var levelA = m_rt.CreateScene("A");
        var a = Detached("a");
        var managerA = a.AddComponent<SceneManager>();
        m_rt.Adopt(a, levelA);
        m_rt.WakeTree(a);
        Assert.Same(managerA, SceneManager.Instance);

        // The manager goes with its scene, so a reference remembered from the lookup above must
        // not be returned again.
        m_rt.UnloadScene(levelA);
        var levelB = m_rt.CreateScene("B");
        var b = Detached("b");
        var managerB = b.AddComponent<SceneManager>();
        m_rt.Adopt(b, levelB);
        m_rt.WakeTree(b);
        Assert.Same(managerB, SceneManager.Instance);

        m_rt.UnloadScene(levelB);
        var fresh = SceneManager.Instance;
        Assert.True(fresh);
        Assert.NotSame(managerA, fresh);
        Assert.NotSame(managerB, fresh);
        // Level B's manager took over without a creation. The one logged here comes from the
        // lookup after both scenes were gone.
        Assert.Equal(1, m_log.Count("CREATED"));
    }
}
