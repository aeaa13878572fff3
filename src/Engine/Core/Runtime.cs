using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The engine's state and its frame loop. One runtime is current at a time; the static faces
/// (<see cref="Time"/>, <see cref="GameRandom"/>, the finds on <see cref="EngineObject"/>) read it.
///
/// One frame, phase by phase: input snapshot, start hooks, physics steps (trigger contacts), frame
/// hooks, navigation, task continuations, tweens, cameras, render, end-of-frame continuations.
/// Deferred destroys are carried out at the end of every phase. Inside a phase the systems run in the
/// order <see cref="PhaseOrder"/> declares.
/// </summary>
public sealed class Runtime
{
    private static Runtime? s_current;

    private readonly List<Scene> m_scenes = new();
    private readonly Dictionary<Type, IRuntimeService> m_services = new();
    private readonly PhaseHandlers m_phaseHandlers = new();
    private readonly ComponentHooks m_hooks;
    private readonly Hierarchy m_hierarchy;
    private readonly DestroyQueue m_destroys;
    private readonly ObjectFinds m_finds;
    private Scene m_activeScene;

    private Runtime(int seed)
    {
        Random = new RandomSource(seed);
        var lists = new ObjectListPool();
        m_hooks = new ComponentHooks(this);
        m_hierarchy = new Hierarchy(this, m_hooks, lists);
        m_destroys = new DestroyQueue(this, m_hooks, lists);
        m_finds = new ObjectFinds(m_scenes);
        PersistentScene = new Scene("DontDestroyOnLoad", persistent: true);
        m_scenes.Add(PersistentScene);
        m_activeScene = CreateScene("Untitled");
    }

    /// <summary>The runtime the static faces read. Throws when none was created.</summary>
    public static Runtime Current => s_current ?? NoRuntime();

    // left for the JIT to see that it never returns: the caller then keeps nothing alive across the call
    [DoesNotReturn]
    private static Runtime NoRuntime() => throw new InvalidOperationException("No engine runtime: call Runtime.Create first.");

    public static bool HasCurrent => s_current != null;

    /// <summary>A fresh runtime with a seeded random source; it becomes current.</summary>
    public static Runtime Create(int seed = 0)
    {
        // objects of an abandoned runtime must not be found or kept through static references
        s_current?.Abandon();
        var r = new Runtime(seed);
        s_current = r;
        Time.Mirror(r.Clock);
        r.GetService<TaskLoop>(); // awaits made before the first wait must already capture the loop context
        return r;
    }

    public Clock Clock { get; } = new();
    public RandomSource Random { get; }
    public int TargetFrameRate { get; set; } = -1;
    public bool IsQuitting { get; private set; }
    public bool QuitRequested { get; private set; }

    /// <summary>When set, an exception thrown by a hook is rethrown after being logged (tests use it).</summary>
    public bool RethrowHookExceptions { get; set; }

    /// <summary>Hook exceptions seen so far, newest last; only the latest <see cref="MaxKeptHookExceptions"/> are kept.</summary>
    public List<Exception> HookExceptions { get; } = new();

    /// <summary>A hook failing every frame must not grow memory without end.</summary>
    public const int MaxKeptHookExceptions = 100;

    /// <summary>The phase the loop is in, or null between frames.</summary>
    public FramePhase? CurrentPhase { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    // ---- services --------------------------------------------------------------------------

    /// <summary>The runtime's instance of a system, created and attached on first use.</summary>
    public T GetService<T>() where T : class, IRuntimeService, new()
    {
        if (m_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        m_services[typeof(T)] = created;
        created.Attach(this);
        return created;
    }

    public T? TryGetService<T>() where T : class, IRuntimeService
        => m_services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// Runs <paramref name="handler"/> in the given phase of every frame, after the phase's systems and after
    /// handlers added earlier.
    /// </summary>
    public void AddPhaseHandler(FramePhase phase, Action handler) => m_phaseHandlers.Add(phase, PhaseOrder.Unranked, handler);

    /// <summary>Runs a system's handler in the given phase of every frame, in the system's place in <see cref="PhaseOrder"/>.</summary>
    internal void AddSystemHandler(FramePhase phase, IRuntimeService system, Action handler)
        => m_phaseHandlers.Add(phase, PhaseOrder.Rank(phase, system.GetType()), handler);

    public void RemovePhaseHandler(FramePhase phase, Action handler) => m_phaseHandlers.Remove(phase, handler);

    // ---- scenes ----------------------------------------------------------------------------

    public Scene PersistentScene { get; }

    /// <summary>Where new objects and instantiated copies without a parent go.</summary>
    public Scene ActiveScene
    {
        get => m_activeScene;
        set
        {
            if (!m_scenes.Contains(value)) throw new InvalidOperationException($"{value} is not loaded.");
            m_activeScene = value;
        }
    }

    /// <summary>Loaded scenes, the persistent one first.</summary>
    public IReadOnlyList<Scene> Scenes => m_scenes;

    public Scene CreateScene(string name)
    {
        var s = new Scene(name, persistent: false);
        m_scenes.Add(s);
        return s;
    }

    /// <summary>Destroys every object of the scene now (their destruction hooks run) and drops it.</summary>
    public void UnloadScene(Scene scene)
    {
        if (scene.IsPersistent) throw new InvalidOperationException("The persistent scene cannot be unloaded.");
        if (!m_scenes.Contains(scene)) return;
        foreach (var root in scene.Roots.ToArray()) DestroyNow(root);
        scene.isLoaded = false;
        m_scenes.Remove(scene);
        if (m_activeScene == scene) m_activeScene = m_scenes.LastOrDefault(s => !s.IsPersistent) ?? CreateScene("Untitled");
    }

    /// <summary>
    /// Puts a detached tree into a scene (under <paramref name="parent"/> when given) without waking it.
    /// Loaders adopt every root of a scene first and wake them after, so all objects exist before any creation hook.
    /// </summary>
    public void Adopt(GameObject root, Scene scene, Transform? parent = null) => m_hierarchy.Adopt(root, scene, parent);

    /// <summary>Runs the creation hooks of the active, not yet woken components of a tree, in hierarchy order.</summary>
    public void WakeTree(GameObject root) => m_hierarchy.WakeTree(root);

    internal void MakePersistent(EngineObject target) => m_hierarchy.MakePersistent(target);

    internal void Reparent(Transform t, Transform? newParent) => m_hierarchy.Reparent(t, newParent);

    /// <summary>Counts the hierarchy changes that can move interface elements (see <see cref="Hierarchy.Version"/>).</summary>
    internal long HierarchyVersion => m_hierarchy.Version;

    internal void ComponentSwitched(Component c) => m_hierarchy.ComponentSwitched(c);

    /// <summary>
    /// Counts the changes that can make a component start or stop counting as active and enabled: activity set
    /// on a subtree, a component switched on or off, a component destroyed. Systems that keep the set of active
    /// components between frames look again only when it moved.
    /// </summary>
    internal int ActivityStamp { get; private set; }

    internal void ActivityChanged() => ActivityStamp++;

    // ---- activity and hooks ----------------------------------------------------------------

    internal void RefreshActivity(GameObject go) => m_hierarchy.UpdateActivity(go, wake: true);

    internal void Wake(Component c) => m_hooks.Wake(c);

    internal void QueueStart(Component c) => m_hooks.QueueStart(c);

    /// <summary>The physics step count when the latest component with contact hooks started, or -1.</summary>
    internal long LastContactStart => m_hooks.LastContactStart;

    /// <summary>Calls a hook, logging (and, if asked, rethrowing) what it throws.</summary>
    public void Invoke(Component c, Action<Component> hook, string hookName)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            ReportHookException(c, hookName, e);
        }
    }

    internal void ReportHookException(Component c, string hookName, Exception e)
    {
        if (HookExceptions.Count >= MaxKeptHookExceptions) HookExceptions.RemoveAt(0);
        HookExceptions.Add(e);
        string owner = c.OwnerUnchecked?.name ?? "?";
        Debug.LogError($"{hookName} of {c.GetType().Name} on '{owner}' threw: {e}");
        if (RethrowHookExceptions) throw new HookException($"{hookName} of {c.GetType().Name} on '{owner}' threw: {e.Message}", e);
    }

    // ---- the frame -------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="dt"/> seconds of real time.</summary>
    public void Step(float dt)
    {
        if (IsQuitting) return;
        if (!(dt >= 0f) || float.IsInfinity(dt)) dt = 0f; // a host clock that stalls or jumps back must not run time backwards
        var clock = Clock;
        clock.UnscaledDeltaTime = dt;
        clock.DeltaTime = dt * clock.TimeScale;
        clock.FrameStartTime = clock.Time;
        clock.Time += clock.DeltaTime;
        clock.RealTime += dt;
        clock.FrameCount++;

        RunPhase(FramePhase.Input);

        CurrentPhase = FramePhase.Start;
        m_hooks.RunStarts();
        RunHandlers(FramePhase.Start);
        FlushDestroys();

        RunPhysics();

        CurrentPhase = FramePhase.Update;
        m_hooks.RunUpdates();
        RunHandlers(FramePhase.Update);
        FlushDestroys();

        RunPhase(FramePhase.Navigation);
        m_destroys.PromoteDue();
        RunPhase(FramePhase.Tasks);
        RunPhase(FramePhase.Tweens);
        RunPhase(FramePhase.Cameras);
        RunPhase(FramePhase.Render);
        RunPhase(FramePhase.EndOfFrame);
        CurrentPhase = null;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds.</summary>
    public void RunFrames(int frames, float dt = 1f / 60f)
    {
        if (!(dt > 0f)) throw new ArgumentOutOfRangeException(nameof(dt), dt, "A frame must last a positive number of seconds.");
        for (int i = 0; i < frames && !IsQuitting; i++) Step(dt);
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds, float dt = 1f / 60f)
    {
        if (!(dt > 0f)) throw new ArgumentOutOfRangeException(nameof(dt), dt, "A frame must last a positive number of seconds.");
        int frames = (int)Math.Ceiling(seconds / dt - 1e-6);
        RunFrames(frames, dt);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or the time runs out; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float dt = 1f / 60f)
    {
        if (!(dt > 0f)) throw new ArgumentOutOfRangeException(nameof(dt), dt, "A frame must last a positive number of seconds.");
        int frames = (int)Math.Ceiling(maxSeconds / dt);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step(dt);
        }
        return condition();
    }

    private void RunPhase(FramePhase phase)
    {
        CurrentPhase = phase;
        RunHandlers(phase);
        FlushDestroys();
    }

    private void RunHandlers(FramePhase phase) => m_phaseHandlers.Run(phase, RethrowHookExceptions);

    private void RunPhysics()
    {
        var clock = Clock;
        var step = clock.FixedDeltaTime;
        clock.FixedDebt += clock.DeltaTime;
        int steps = (int)Math.Floor(clock.FixedDebt / step + 1e-6);
        if (steps <= 0) return;
        if (steps > Clock.MaxStepsPerFrame)
        {
            clock.FixedDebt -= steps * (double)step; // the debt beyond the cap is dropped
            steps = Clock.MaxStepsPerFrame;
        }
        else clock.FixedDebt -= steps * (double)step;
        if (clock.FixedDebt < 0) clock.FixedDebt = 0;

        float frameDelta = clock.DeltaTime;
        clock.DeltaTime = step;
        CurrentPhase = FramePhase.FixedStep;
        for (int s = 0; s < steps; s++)
        {
            clock.FixedStepCount++;
            RunHandlers(FramePhase.FixedStep);
            FlushDestroys();
        }
        clock.DeltaTime = frameDelta;
    }

    // ---- destroy ---------------------------------------------------------------------------

    internal void QueueDestroy(EngineObject? obj, float seconds) => m_destroys.Queue(obj, seconds);

    /// <summary>Carries out the destroys queued so far (the loop calls it at the end of every phase).</summary>
    public void FlushDestroys() => m_destroys.Flush();

    internal void DestroyNow(EngineObject? obj) => m_destroys.DestroyNow(obj);

    /// <summary>Ends the run: every remaining object is destroyed so its destruction hooks run.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        FlushDestroys();
        foreach (var scene in m_scenes.ToArray())
            foreach (var root in scene.Roots.ToArray())
                DestroyNow(root);
        FlushDestroys();
        m_destroys.DropTimed();
        foreach (var handler in QuitHandlers.ToArray()) handler();
    }

    private void Abandon()
    {
        foreach (var scene in m_scenes)
            foreach (var root in scene.Roots)
                MarkAbandoned(root);
    }

    private static void MarkAbandoned(GameObject go)
    {
        foreach (var c in go.ComponentList) c.m_destroyed = true;
        go.m_destroyed = true;
        foreach (var child in go.TransformUnchecked.ChildList) MarkAbandoned(child.gameObject);
    }

    /// <summary>Run after every object was destroyed on quit (stores flush here).</summary>
    public List<Action> QuitHandlers { get; } = new();

    // ---- instantiate -----------------------------------------------------------------------

    private ObjectCloner? m_spareCloner;

    internal T Instantiate<T>(T original, Transform? parent, bool placeWorld, Vector3 position, Quaternion rotation) where T : EngineObject
    {
        if (original is null)
            throw new ArgumentNullException(nameof(original), $"Cannot instantiate a missing {typeof(T).Name} template: the reference is empty.");
        if (original.m_destroyed)
            throw new MissingReferenceException($"Cannot instantiate '{original.name}': the {original.GetType().Name} has been destroyed.");
        if (parent is not null && (parent.m_destroyed || parent.GameObjectUnchecked.m_destroying))
            throw new MissingReferenceException($"Cannot instantiate '{original.name}' under '{parent.name}': the parent has been destroyed.");

        GameObject sourceRoot = original switch
        {
            GameObject g => g,
            Component c => c.OwnerUnchecked!,
            Transform t => t.GameObjectUnchecked,
            _ => throw new ArgumentException($"Cannot instantiate '{original.name}': a {original.GetType().Name} is not a scene object.", nameof(original)),
        };

        // one cloner's tables serve copy after copy; a copy made inside another's creation hooks gets its own
        var cloner = m_spareCloner ?? new ObjectCloner();
        m_spareCloner = null;
        var clone = cloner.CloneTree(sourceRoot, sourceRoot.name + "(Clone)");
        var copy = cloner.MapComponent(original)!;
        cloner.Clear();
        m_spareCloner = cloner;
        var ct = clone.TransformUnchecked;
        var st = sourceRoot.TransformUnchecked;

        // placement first, so creation hooks see where the copy is
        if (parent is null && !placeWorld && st.ParentUnchecked is not null)
            ct.SetLocal(st.WorldPosition, st.WorldRotation, st.LossyScale);

        if (parent is not null && parent.GameObjectUnchecked.IsDetached)
            ct.AttachTo(parent); // a copy inside another template stays detached
        else
            Adopt(clone, parent?.GameObjectUnchecked.scene ?? ActiveScene, parent);

        if (placeWorld)
        {
            ct.WorldRotation = rotation;
            ct.WorldPosition = position;
        }

        WakeTree(clone);
        return copy;
    }

    // ---- finds -----------------------------------------------------------------------------

    /// <summary>The first component of type T in hierarchy order of the loaded scenes, the persistent one first.</summary>
    public T? FindFirst<T>(bool includeInactive) where T : class => m_finds.FindFirst<T>(includeInactive);

    /// <summary>Every component of type T in hierarchy order of the loaded scenes, the persistent one first.</summary>
    public List<T> FindAll<T>(bool includeInactive) where T : class => m_finds.FindAll<T>(includeInactive);

    internal GameObject? FindWithTag(string tag) => m_finds.FindWithTag(tag);

    internal GameObject? FindByName(string name) => m_finds.FindByName(name);

    /// <summary>Every object of the loaded scenes in hierarchy order.</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive) => m_finds.AllObjects(includeInactive);
}
