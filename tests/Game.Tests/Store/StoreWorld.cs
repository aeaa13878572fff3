/*
 * Sets up an isolated store world that tests fill with fixtures built in code. The constructor
 * creates the runtime, points the static preferences at a file in a temporary folder and puts the
 * managers in place; the builders then assemble objects and set their fields by name through
 * Wiring. Much of the state is static (preferences, events, level cache, cached level id, manager
 * instances), so the constructor resets or replaces it and two worlds should not be in use side by
 * side. Building a shelf does not make GameManager know it: a test that needs that passes its
 * shelves to Register.
 */
using System.Numerics;
using Engine;
using MERIDAX;

namespace Game.Tests.Store;

/// <summary>
/// A headless level for the store's tests: a fresh runtime and preference store, the settings with one level,
/// the managers the fixtures reach (boot, sound with a recording backend, theme, the fixture registry), and
/// builders for fixtures wired as the level content wires them.
/// </summary>
internal sealed class StoreWorld : IDisposable
{
    /// <summary>
    /// Both colours go into the settings below, so a test can compare a shelf's colour with the
    /// same constants.
    /// </summary>
    public static readonly Color DefaultColor = new(0.9f, 0.9f, 0.9f);
    public static readonly Color OutOfStockColor = new(0.9f, 0.2f, 0.2f);

    /// <summary>
    /// The constructor replaces this unique folder when it is given storeDir; Dispose deletes
    /// whichever folder is in use, a supplied one included.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "meridax-store-" + Guid.NewGuid().ToString("N"));

    public Runtime Rt { get; }
    public PreferenceStore Store { get; }
    public GameSettings Settings { get; }
    public Level Level { get; }
    public RecordingAudio Audio { get; } = new();
    public Theme Theme { get; }

    public StoreWorld(float multiplier = 1f, string? storeDir = null)
    {
        if (storeDir != null) m_dir = storeDir;
        Rt = Runtime.Create(7);
        Rt.RethrowHookExceptions = true;
        EventService.RemoveAllListener();
        LevelCache.Reset();
        Store = new PreferenceStore(Path.Combine(m_dir, "prefs.json"));
        Prefs.Use(Store);
        LevelService.CACHED_LEVEL_ID = 0; // the level id outlives a test, like a run

        Theme = new Theme { Floor = new Material(Color.white) { name = "floor" }, Wall_01 = new Material { name = "wall" }, Wall_02 = new Material { name = "subwall" } };
        Level = new Level { Id = 0, Multiplier = multiplier, SceneName = "level-1", Theme = Theme };
        // The only level has Id 0, matching the cached level id set above.
        Settings = new GameSettings
        {
            Levels = [Level],
            RayonCountForUpgrade = 3,
            PlayerPaySpeed = 5,
            BoxPositionLerpSpeed = 12f,
            BoxRotationLerpSpeed = 8f,
            DefaultRayonColor = DefaultColor,
            OutOfStockRayonColor = OutOfStockColor,
        };

        var boot = new GameObject("Boot").AddComponent<BootstrapManager>();
        boot.With("m_gameSettings", Settings);
        boot.enabled = false; // the settings only, not the boot sequence

        // The recording backend goes in before SoundManager exists, so Plays can count from the
        // first sound on.
        Rt.GetService<AudioSystem>().Backend = Audio;
        var sound = new GameObject("Sound");
        // The object stays inactive while its component is added and filled, so the sound list is
        // in place before activation.
        sound.SetActive(false);
        sound.AddComponent<SoundManager>().With("Sounds", new List<Sound>
        {
            Entry(CommonTypes.SFX_PUT),
            Entry(CommonTypes.SFX_UPGRADE),
        });
        sound.SetActive(true);

        ThemeManager.Instance.Initialize(Theme);
        GameManager.Instance.enabled = false; // the registry only, not world assembly
    }

    private static Sound Entry(string tag)
        => new() { Tag = tag, Volume = 1f, Pitch = 1f, Clips = [new AudioClip { name = tag, samples = new float[4410] }] };

    public void Dispose()
    {
        // Quit comes first, while the store is still usable, then pending preferences are flushed,
        // and only then is the folder deleted. A missing or locked folder raises an IOException,
        // which is swallowed so that cleanup does not fail a test; other exception types still
        // surface.
        Rt.Quit();
        EventService.RemoveAllListener();
        Store.Flush();
        try { Directory.Delete(m_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Given to another world's constructor, this makes both use the same prefs.json, as two
    /// sessions of one game would. That has to happen before this world is disposed, since disposal
    /// deletes the folder.
    /// </summary>
    public string StoreDir => m_dir;

    /// <summary>Starts the tutorial at <paramref name="state"/> as a resumed first level would.</summary>
    public TutorialManager Tutorial(ETutorialState state)
    {
        // The state is stored before Run, so it is already there to resume from.
        Prefs.SetInt(CommonTypes.TUTORIAL_DATA_KEY, (int)state);
        var tutorial = TutorialManager.Instance;
        tutorial.Run();
        return tutorial;
    }

    /// <summary>
    /// Replaces the whole registry instead of adding to it, so a second call drops the shelves of
    /// the first; pass them together.
    /// </summary>
    public void Register(params RayonComponent[] rayons) => Wiring.SetRuntime(GameManager.Instance, "rayons", rayons);

    public int Plays(string tag) => Audio.Played.Count(p => p == tag);

    // ---- builders ----------------------------------------------------------------------------

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition = default)
    {
        var go = new GameObject(name);
        // Passing false drops the world pose, and the position set next is relative to the parent,
        // so a fixture keeps its layout wherever its root stands.
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    /// <summary>A shelf with a price pad, a row of product places with two packs each and customer places in front.</summary>
    public RayonComponent Shelf(int id, int price, int places = 4, int customerPlaces = 2, Vector3 position = default)
    {
        var root = new GameObject($"Shelf {id}");
        root.transform.position = position;
        var rayon = root.AddComponent<RayonComponent>();

        var sell = Child(root, "Sell");
        var label = Child(sell, "Price").AddComponent<TextLabel>();
        var sellBackground = Child(sell, "Background").AddComponent<Image>();

        var bought = Child(root, "Bought");
        var boughtBackground = Child(bought, "Background").AddComponent<Image>();
        var counter = Child(bought, "Counter").AddComponent<Text>();
        var wobble = Child(bought, "Body").AddComponent<TweenAnimation>();
        wobble.kind = TweenAnimationKind.PunchRotation;
        wobble.endValue = new Vector3(0f, 0f, 5f);
        wobble.duration = 0.5f;
        wobble.autoPlay = false;

        var products = new ProductComponent[places];
        for (int i = 0; i < places; i++)
        {
            // Places run along x in steps of 0.5 at height 1: with the root at (10, 0, 0), place 2
            // stands at (11, 1, 0) and its packs at z -0.1 and 0.1.
            var place = Child(bought, $"Product {i}", new Vector3(i * 0.5f, 1f, 0f));
            var packs = new[] { Child(place, "Pack A", new Vector3(0f, 0f, -0.1f)).transform, Child(place, "Pack B", new Vector3(0f, 0f, 0.1f)).transform };
            products[i] = place.AddComponent<ProductComponent>().With("rayon", rayon).With("m_visuals", packs);
        }

        var slots = new AISlotComponent[customerPlaces];
        // Customer places hang under the root, not under Bought, so they don't depend on that
        // branch being active. Only the first is interactable.
        for (int i = 0; i < customerPlaces; i++)
            slots[i] = Child(root, $"Customer place {i}", new Vector3(i, 0f, -1f)).AddComponent<AISlotComponent>().With("m_interactable", i == 0);

        // Field names are plain strings, so the compiler won't catch a field renamed in the
        // component.
        rayon.With("m_id", id).With("m_initialPrice", price).With("m_leftPriceText", label)
            .With("m_sell", sell.transform).With("m_bought", bought.transform)
            .With("m_sellBackground", sellBackground).With("m_boughtBackground", boughtBackground)
            .With("m_counterText", counter).With("m_tweenAnimations", new[] { wobble }).With("m_products", products).With("m_aiSlots", slots);
        return rayon;
    }

    /// <summary>A store area whose floor box is walkable once bought, with two bounce objects and one of each painted part.</summary>
    public StageComponent Stage(int id, int price, float sizeOfFloor = 6f)
    {
        var root = new GameObject($"Stage {id}");
        var stage = root.AddComponent<StageComponent>();
        var sell = Child(root, "Sell");
        var label = Child(sell, "Price").AddComponent<TextLabel>();
        var background = Child(sell, "Background").AddComponent<Image>();

        var bought = Child(root, "Bought");
        var floor = Child(bought, "Floor");
        floor.AddComponent<BoxCollider>().size = new Vector3(4f, 0.2f, 1f);
        floor.AddComponent<NavMeshModifier>();
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        var wall = Child(bought, "Wall").AddComponent<MeshRenderer>();
        var subWall = Child(bought, "Sub wall").AddComponent<MeshRenderer>();
        var bounceA = Child(bought, "Plant", new Vector3(1f, 0f, 1f));
        // This one starts at scale 2 and the sign at the default, so a test can tell a bounce
        // returning to its own scale from one ending at a fixed value.
        bounceA.transform.localScale = new Vector3(2f, 2f, 2f);
        var bounceB = Child(bought, "Sign", new Vector3(-1f, 0f, 1f));

        stage.With("m_id", id).With("m_initialPrice", price).With("m_leftPriceText", label)
            .With("m_sell", sell.transform).With("m_bought", bought.transform).With("m_sizeBox", floor.transform)
            .With("m_initialBounces", new[] { bounceA.transform, bounceB.transform })
            .With("m_walls", new[] { wall }).With("m_subWalls", new[] { subWall }).With("m_floors", new[] { floorRenderer })
            .With("m_sellBackground", background).With("m_sizeOfFloor", sizeOfFloor);
        return stage;
    }

    /// <summary>A carrier's stack of <paramref name="count"/> places, 0.5 apart upward.</summary>
    public BoxSlotComponent[] Stack(int count, Vector3 position)
    {
        var root = new GameObject("Stack");
        root.transform.position = position;
        var slots = new BoxSlotComponent[count];
        // Each m_index equals the array position: a count of 3 gives heights 0, 0.5 and 1 above
        // the root, and 0 gives an empty array.
        for (int i = 0; i < count; i++)
            slots[i] = Child(root, $"Slot {i}", new Vector3(0f, 0.5f * i, 0f)).AddComponent<BoxSlotComponent>().With("m_index", i);
        return slots;
    }

    /// <summary>A loose box at a world position.</summary>
    public BoxComponent Box(Vector3 position)
    {
        var go = new GameObject("Box");
        go.transform.position = position;
        return go.AddComponent<BoxComponent>();
    }
}
