/*
 * Loads the fixture's main scene in the constructor and then examines the result, so each test
 * starts from a new runtime and a newly loaded scene. Find reaches objects by path, and the tests
 * compare them with what the scene's JSON, its templates and its assets should give. Many checks
 * use Assert.Same, because what matters is whether a reference leads to a shared object or to an
 * instance's own copy. HookRecorder.Log is static and records the order of the hooks.
 */
using System.Numerics;
using Engine.Tests.Content.Probes;

namespace Engine.Tests.Content;

/// <summary>The fixture's main scene, loaded through the scene manager: values, references, templates and hooks.</summary>
public class SceneContentTests
{
    private readonly Runtime m_rt;

    public SceneContentTests()
    {
        // The log outlives a test, and loading the scene already adds Awake entries, so it has to
        // be emptied before the load.
        HookRecorder.Log.Clear();
        m_rt = Runtime.Create(1);
        // Set before the load so that it also covers the Awake hooks that run during it.
        m_rt.RethrowHookExceptions = true;
        ContentDatabase.Initialize(TempContent.Fixture());
        SceneManager.LoadScene("main");
    }

    /// <summary>
    /// Splits at the first slash only: "Store/Shelf 1/Slot A" becomes the root "Store" and the
    /// child path "Shelf 1/Slot A". Single throws if no root, or more than one, has the name, and a
    /// missing child throws with the full path, so callers never get null.
    /// </summary>
    private static GameObject Find(string path)
    {
        var parts = path.Split('/', 2);
        var root = SceneManager.GetActiveScene().GetRootGameObjects().Single(r => r.name == parts[0]);
        return parts.Length == 1 ? root : root.transform.Find(parts[1])?.gameObject ?? throw new Xunit.Sdk.XunitException($"no {path}");
    }

    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Every_value_kind_reads_as_written()
    {
        var probeObject = Find("Probe");
        Assert.Equal("Player", probeObject.tag);
        Near(new Vector3(1, 2, 3), probeObject.transform.localPosition);
        Near(new Vector3(2, 2, 2), probeObject.transform.localScale);
        Near(Vector3.UnitX, probeObject.transform.forward); // yaw 90 turns forward to +x

        var p = probeObject.GetComponent<ProbeComponent>()!;
        Assert.Equal(42, p.Count);
        // Nine billion does not fit in an int, so this value would show a narrowing on the way.
        Assert.Equal(9_000_000_000L, p.Big);
        Assert.Equal(2.5f, p.Speed);
        Assert.Equal(0.125, p.Precise);
        Assert.True(p.Flag);
        Assert.Equal("hello", p.Label);
        Assert.Equal(ProbeKind.Large, p.Kind);
        // Each hex byte is divided by 255, so 0x33 (51) becomes 0.2, and alpha is 1.
        Assert.Equal(new Color(0x33 / 255f, 0x66 / 255f, 0x99 / 255f, 1f), p.Tint);
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 0.5f), p.Tint2);
        Assert.Equal(new Vector2(1, 2), p.Size2);
        Assert.Equal(new Vector3(1, 2, 3), p.Offset);
        Assert.Equal(new Vector4(1, 2, 3, 4), p.Box4);
        // Compares the angle between the rotations, because q and -q are the same rotation and
        // rounding differs.
        Assert.True(MathEx.Angle(MathEx.Euler(0, 90, 0), p.Turn) < 0.01f);
        Assert.Equal(new[] { 1, 2, 3 }, p.Numbers);
        Assert.Equal(new List<string> { "a", "b" }, p.Words);
        Assert.Equal(2, p.Items.Count);
        // Value 1 and Kind None are also the defaults of ProbeItem; the next item has other values
        // for both.
        Assert.Equal((1, 10, 1f, ProbeKind.None), (p.Items[0].Level, p.Items[0].Cost, p.Items[0].Value, p.Items[0].Kind));
        Assert.Equal((2, 20, 3.5f, ProbeKind.Small), (p.Items[1].Level, p.Items[1].Cost, p.Items[1].Value, p.Items[1].Kind));
        Assert.Equal((3, 7), (p.Single.Level, p.Single.Cost)); // a nested record keeps the defaults it was not given
        Assert.Equal(5, p.Maybe);
        Assert.Equal(11, p.Secret);
    }

    [Fact]
    public void Every_reference_kind_resolves()
    {
        var p = Find("Probe").GetComponent<ProbeComponent>()!;
        var counter = Find("Store/Counter");
        Assert.Same(counter, p.Other);
        Assert.Same(counter.transform, p.OtherTransform);
        Assert.Same(counter.GetComponent<ProbeComponent>(), p.OtherProbe);
        Assert.Same(counter.GetComponent<BoxCollider>(), p.OtherBox);
        Assert.Same(counter.GetComponent<SphereCollider>(), p.AnyCollider); // "#Type" picks among several colliders
        Assert.False(counter.GetComponent<SphereCollider>()!.enabled);
        Assert.Equal(2f, counter.GetComponent<SphereCollider>()!.radius);
        // The second target lies inside a template within a template, so references must be
        // resolved after the instances have been built.
        Assert.Equal(new[] { Find("Probe"), Find("Store/Shelf 1/Slot B/Lid") }, p.Targets);

        // templates: the detached root, and a component on it; the same object as the database hands out
        var crate = ContentDatabase.LoadTemplate("templates/crate.json");
        // A template reference holds the template itself, not a copy, and the template stays
        // detached from the scene.
        Assert.Same(crate, p.Prefab);
        Assert.True(crate.IsDetached);
        Assert.Same(crate.GetComponent<ProbeComponent>(), p.PrefabProbe);

        // assets: loaded once and shared, cycles between them allowed
        var settings = ContentDatabase.LoadAsset<ProbeSettings>("assets/settings.json");
        Assert.Same(settings, p.Settings);
        // An asset's name is its file name without folder and extension.
        Assert.Equal("settings", settings.name);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), settings.Tint);
        Assert.Equal(new[] { 0, 1 }, settings.Levels.Select(l => l.Id));
        // Settings lists the level and the level points back to the same settings object, so an
        // asset must be findable before its own fields are all read.
        Assert.Same(settings, settings.Levels[0].Settings);
        Assert.Same(p.Levels[0], settings.Levels[0]);
        Assert.Same(ContentDatabase.LoadTemplate("templates/shelf.json"), settings.Levels[0].Prefab);
        Assert.Same(crate.GetComponent<ProbeComponent>(), settings.CratePrefab);
        Assert.Equal(new[] { 0, 100 }, settings.Items.Select(i => i.Cost));
        // LoadAll gives the levels in a fixed order, here level0 before level1.
        Assert.Equal(new[] { "level0", "level1" }, ContentDatabase.LoadAll<ProbeLevel>().Select(l => l.name));
    }

    [Fact]
    public void Template_instances_copy_their_tree_with_overrides_and_nesting()
    {
        var slotA = Find("Store/Shelf 1/Slot A");
        var slotB = Find("Store/Shelf 1/Slot B");
        Assert.Equal("Stock", slotB.tag);
        Near(new Vector3(1, 0, 0), slotB.transform.localPosition);
        Near(new Vector3(0, 0.5f, 0), slotA.transform.Find("Lid")!.localPosition);
        // Slot A's lid stands at the template's height of 0.5, while slot B's is moved to 2, so an
        // override stays with its own instance.
        Near(new Vector3(0, 2, 0), slotB.transform.Find("Lid")!.localPosition);
        Assert.False(slotA.transform.Find("Lid/Handle")!.gameObject.activeSelf);
        Assert.True(slotB.transform.Find("Lid/Handle")!.gameObject.activeSelf);

        // the instance's own fields, overridden where written, and its inner references pointing at its own copies
        var probeB = slotB.GetComponent<ProbeComponent>()!;
        Assert.Equal((2, "crate"), (probeB.Count, probeB.Label));
        Assert.Equal(1, slotA.GetComponent<ProbeComponent>()!.Count);
        // A plain copy of the field would still point at the lid of the template.
        Assert.Same(slotB.transform.Find("Lid")!.gameObject, probeB.Other);
        Assert.Same(slotB.GetComponent<BoxCollider>(), probeB.OtherBox);
        var shelfProbe = Find("Store/Shelf 1").GetComponent<ProbeComponent>()!;
        Assert.Equal(new[] { slotA, slotB }, shelfProbe.Targets);

        // the scene's overrides reach into nested instances; a component past the last of its type is added
        var shelf2 = Find("Store/Shelf 2");
        Assert.False(shelf2.activeSelf);
        Assert.False(shelf2.transform.Find("Slot A")!.gameObject.activeSelf);
        var b2 = shelf2.transform.Find("Slot B")!.gameObject;
        // Two layers meet here: the scene changes Label, while Count keeps the 2 that slot B also
        // has in Shelf 1.
        Assert.Equal(("changed", 2), (b2.GetComponent<ProbeComponent>()!.Label, b2.GetComponent<ProbeComponent>()!.Count));
        Assert.NotNull(b2.GetComponent<SphereCollider>());

        // a variant: a template whose root is an instance of another
        var big = Find("Store/Big");
        Near(new Vector3(2, 2, 2), big.transform.localScale);
        Assert.Equal(new Vector3(2, 1, 2), big.GetComponent<BoxCollider>()!.size);
        Assert.True(big.GetComponent<BoxCollider>()!.isTrigger);
        // Naming a BoxCollider in the variant changes the one it inherits and does not add a
        // second.
        Assert.Single(big.GetComponents<BoxCollider>());

        // the templates themselves are untouched by what the instances changed
        var crate = ContentDatabase.LoadTemplate("templates/crate.json");
        Assert.Equal("Crate", crate.name);
        Assert.Equal(new Vector3(1, 0.5f, 1), crate.GetComponent<BoxCollider>()!.size);
        Near(new Vector3(0, 0.5f, 0), crate.transform.Find("Lid")!.localPosition);
        Assert.Equal("big-crate", ContentDatabase.LoadTemplate("templates/big-crate.json").name);

        // records and lists are the copy's own; values and outside references are shared
        var templateProbe = crate.GetComponent<ProbeComponent>()!;
        // If the record were shared, changing it in one crate would change it in the template and
        // in the other crates.
        Assert.NotSame(templateProbe.Single, probeB.Single);
        Assert.Equal(templateProbe.Single.Cost, probeB.Single.Cost);
        Assert.NotSame(templateProbe.Items, probeB.Items);
        Assert.Equal(templateProbe.Tint, probeB.Tint);

        // a template may refer to itself; in a copy the reference follows the copy, like every inner one
        Assert.Same(crate, crate.GetComponent<ProbeComponent>()!.Prefab);
        Assert.Same(slotB, probeB.Prefab);
    }

    [Fact]
    public void Whole_scene_exists_before_the_first_creation_hook_and_inactive_objects_wake_when_activated()
    {
        // eight recorders in the scene: on the first root, the watcher, the sleeper and five crate handles
        var first = Find("Probe").GetComponent<HookRecorder>()!;
        // The first recorder to wake already sees all eight, so the whole scene was built before
        // any Awake ran.
        Assert.Equal(8, first.SeenAtAwake);
        // Three of the eight wake on loading. The other five are inactive, themselves or through a
        // parent, and four of those are crate handles.
        Assert.Equal(new[] { "Awake first", "Awake handle", "Awake watcher" }, HookRecorder.Log);
        Assert.Equal(8, EngineObject.FindObjectsOfType<HookRecorder>(includeInactive: true).Length);
        Assert.Equal(3, EngineObject.FindObjectsOfType<HookRecorder>().Length);

        m_rt.Step(1f / 60f);
        // Skips the three Awake entries: Start waits for the first step and then runs in the same
        // order.
        Assert.Equal(new[] { "Start first", "Start handle", "Start watcher" }, HookRecorder.Log.Skip(3));

        var sleeper = EngineObject.FindObjectsOfType<HookRecorder>(includeInactive: true).Single(r => r.Label == "sleeper");
        // -1 is the field's initial value, so Awake has not run on the sleeper although a step has
        // passed.
        Assert.Equal(-1, sleeper.SeenAtAwake);
        sleeper.gameObject.SetActive(true);
        // Awake runs inside SetActive, before any further step.
        Assert.Equal("Awake sleeper", HookRecorder.Log[^1]);
        Assert.Equal(8, sleeper.SeenAtAwake);
    }

    [Fact]
    public void Instantiating_a_loaded_template_copies_it_and_wakes_the_copy()
    {
        var p = Find("Probe").GetComponent<ProbeComponent>()!;
        // Instantiating a component copies its whole object and returns the matching component of
        // the copy.
        var copy = EngineObject.Instantiate(p.PrefabProbe!);
        Assert.False(copy.gameObject.IsDetached);
        Assert.Equal("Crate(Clone)", copy.gameObject.name);
        Assert.Same(copy.transform.Find("Lid")!.gameObject, copy.Other);
        Assert.Same(p.Settings, ContentDatabase.LoadAsset<ProbeSettings>("assets/settings.json"));

        // non-public classes and fields copy too
        using (var content = new TempContent(("templates/hidden.json", """{ "components": [ { "type": "HiddenProbe", "m_value": 9 } ] }""")))
        {
            // A separate library reads the temporary folder, so the shared database stays on the
            // fixture.
            var library = new ContentLibrary(content.Root);
            var hiddenCopy = EngineObject.Instantiate(library.LoadTemplate<HiddenProbe>("templates/hidden.json"));
            Assert.Equal(9, hiddenCopy.Value);
        }

        // a template the game destroyed is read again, not handed out dead
        EngineObject.Destroy(p.Prefab);
        // No step has run since Destroy, so the cache must notice the destroyed template at once.
        var again = ContentDatabase.LoadTemplate("templates/crate.json");
        Assert.True(again);
        // The field still holds the destroyed object as a plain reference, which is what NotSame
        // compares.
        Assert.NotSame(p.Prefab, again);
    }
}
