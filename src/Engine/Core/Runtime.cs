using System.Numerics;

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
    private readonly List<Component> m_startQueue = new();
    private readonly List<Component> m_startBatch = new();
    private readonly List<Component> m_updaters = new();
    private readonly List<EngineObject> m_destroyQueue = new();
    private readonly List<EngineObject> m_destroyBatch = new();
    private readonly List<(EngineObject Target, double Due)> m_timedDestroys = new();
    private readonly Stack<List<GameObject>> m_listPool = new();
    private int m_deadUpdaters;
    private Scene m_activeScene;

    private Runtime(int seed)
    {
        Random = new RandomSource(seed);
        PersistentScene = new Scene("DontDestroyOnLoad", persistent: true);
        m_scenes.Add(PersistentScene);
        m_activeScene = CreateScene("Untitled");
    }

    /// <summary>The runtime the static faces read. Throws when none was created.</summary>
    public static Runtime Current => s_current ?? throw new InvalidOperationException("No engine runtime: call Runtime.Create first.");

    public static bool HasCurrent => s_current != null;

    /// <summary>A fresh runtime with a seeded random source; it becomes current.</summary>
    public static Runtime Create(int seed = 0)
    {
        // objects of an abandoned runtime must not be found or kept through static references
        s_current?.Abandon();
        var r = new Runtime(seed);
        s_current = r;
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
    public void Adopt(GameObject root, Scene scene, Transform? parent = null)
    {
        if (root.m_destroyed) throw new MissingReferenceException($"Cannot adopt '{root.name}': it has been destroyed.");
        if (!root.IsDetached) throw new InvalidOperationException($"'{root.name}' is already in {root.scene}.");
        if (root.TransformUnchecked.ParentUnchecked is not null) throw new InvalidOperationException($"'{root.name}' is not the root of its tree.");
        if (!m_scenes.Contains(scene)) throw new InvalidOperationException($"Cannot adopt '{root.name}': {scene} is not loaded.");
        if (parent is not null)
        {
            var parentObject = parent.GameObjectUnchecked;
            if (parentObject.m_destroyed || parentObject.m_destroying)
                throw new MissingReferenceException($"Cannot adopt '{root.name}' under '{parent.name}': that object has been destroyed.");
            if (!ReferenceEquals(parentObject.scene, scene)) throw new InvalidOperationException($"Cannot adopt '{root.name}' under '{parent.name}': it is not in {scene}.");
            root.TransformUnchecked.AttachTo(parent);
        }
        else scene.AddRoot(root);
        SetSceneRecursive(root, scene);
        TryGetService<PhysicsWorld>()?.HierarchyChanged();
        UpdateActivity(root, wake: false);
    }

    /// <summary>Runs the creation hooks of the active, not yet woken components of a tree, in hierarchy order.</summary>
    public void WakeTree(GameObject root)
    {
        if (root.IsDetached || root.m_destroyed || !root.m_activeInHierarchy) return;
        // the tree as it is now: a creation hook may add, move or destroy objects
        var order = RentList();
        CollectActive(root, order);
        for (int i = 0; i < order.Count; i++)
        {
            var go = order[i];
            var comps = go.ComponentList;
            for (int k = 0; k < comps.Count; k++)
            {
                if (go.m_destroyed || !go.m_activeInHierarchy) break;
                Wake(comps[k]);
            }
        }
        ReturnList(order);
    }

    private static void CollectActive(GameObject go, List<GameObject> into)
    {
        if (!go.m_activeInHierarchy) return;
        into.Add(go);
        var children = go.TransformUnchecked.ChildList;
        for (int i = 0; i < children.Count; i++) CollectActive(children[i].GameObjectUnchecked, into);
    }

    private static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.m_scene = scene;
        var children = go.TransformUnchecked.ChildList;
        for (int i = 0; i < children.Count; i++) SetSceneRecursive(children[i].GameObjectUnchecked, scene);
    }

    internal void MakePersistent(EngineObject target)
    {
        var go = target switch
        {
            Component c => c.OwnerUnchecked,
            Transform t => t.GameObjectUnchecked,
            _ => target as GameObject,
        };
        if (go is null || go.m_destroyed) return;
        var rootTransform = go.TransformUnchecked;
        while (rootTransform.ParentUnchecked is not null) rootTransform = rootTransform.ParentUnchecked;
        var root = rootTransform.GameObjectUnchecked;
        if (root.IsDetached || ReferenceEquals(root.scene, PersistentScene)) return;
        root.scene!.RemoveRoot(root);
        PersistentScene.AddRoot(root);
        SetSceneRecursive(root, PersistentScene);
    }

    internal void Reparent(Transform t, Transform? newParent)
    {
        var go = t.GameObjectUnchecked;
        if (newParent is not null && newParent.GameObjectUnchecked.m_destroying)
            throw new MissingReferenceException($"Cannot parent '{go.name}' under '{newParent.name}': that object is being destroyed.");
        var oldScene = go.scene;
        if (t.ParentUnchecked is not null) t.DetachFromParentList();
        else oldScene?.RemoveRoot(go);

        if (newParent is not null)
        {
            t.AttachTo(newParent);
            var newScene = newParent.GameObjectUnchecked.scene;
            if (!ReferenceEquals(newScene, oldScene)) SetSceneRecursive(go, newScene);
        }
        else oldScene?.AddRoot(go);
        TryGetService<PhysicsWorld>()?.HierarchyChanged();
        UpdateActivity(go, wake: true);
    }

    // ---- activity and hooks ----------------------------------------------------------------

    internal void RefreshActivity(GameObject go) => UpdateActivity(go, wake: true);

    /// <summary>
    /// Recomputes active-in-hierarchy for a subtree, then (when <paramref name="wake"/>) wakes the components of
    /// objects that turned active, in hierarchy order. The flags of the whole subtree are set before the first
    /// creation hook, so a hook sees its active children as active.
    /// </summary>
    private void UpdateActivity(GameObject go, bool wake)
    {
        var parent = go.TransformUnchecked.ParentUnchecked;
        bool parentOn = parent is null || parent.GameObjectUnchecked.m_activeInHierarchy;
        var turnedOn = RentList();
        SetActivity(go, parentOn, turnedOn);
        for (int i = 0; i < turnedOn.Count; i++)
        {
            var o = turnedOn[i];
            var comps = o.ComponentList;
            for (int k = 0; k < comps.Count; k++)
            {
                if (o.m_destroyed || !o.m_activeInHierarchy) break;
                var c = comps[k];
                if (!c.m_awoken)
                {
                    if (wake) Wake(c);
                }
                else if (!c.m_started) QueueStart(c);
            }
        }
        ReturnList(turnedOn);
    }

    private static void SetActivity(GameObject go, bool parentOn, List<GameObject> turnedOn)
    {
        bool now = parentOn && go.activeSelf && !go.IsDetached && !go.m_destroyed;
        bool was = go.m_activeInHierarchy;
        go.m_activeInHierarchy = now;
        if (now && !was) turnedOn.Add(go);
        var children = go.TransformUnchecked.ChildList;
        for (int i = 0; i < children.Count; i++) SetActivity(children[i].GameObjectUnchecked, now, turnedOn);
    }

    private List<GameObject> RentList() => m_listPool.Count > 0 ? m_listPool.Pop() : new List<GameObject>();

    private void ReturnList(List<GameObject> list)
    {
        list.Clear();
        m_listPool.Push(list);
    }

    internal void Wake(Component c)
    {
        if (c.m_awoken || c.m_destroyed) return;
        c.m_awoken = true;
        if ((c.m_hooks & HookSet.Update) != 0) m_updaters.Add(c);
        QueueStart(c);
        Invoke(c, static x => x.Awake(), "Awake");
    }

    internal void QueueStart(Component c)
    {
        if (c.m_started || c.m_startQueued || !c.m_awoken) return;
        c.m_startQueued = true;
        m_startQueue.Add(c);
    }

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
        RunStarts();
        RunHandlers(FramePhase.Start);
        FlushDestroys();

        RunPhysics();

        CurrentPhase = FramePhase.Update;
        RunUpdates();
        RunHandlers(FramePhase.Update);
        FlushDestroys();

        RunPhase(FramePhase.Navigation);
        PromoteTimedDestroys();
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

    private void RunStarts()
    {
        if (m_startQueue.Count == 0) return;
        m_startBatch.Clear();
        m_startBatch.AddRange(m_startQueue);
        m_startQueue.Clear();
        foreach (var c in m_startBatch)
        {
            c.m_startQueued = false;
            if (c.m_destroyed || c.m_started) continue;
            if (!c.enabled || !c.OwnerUnchecked!.m_activeInHierarchy)
                continue; // queued again when activated or enabled
            c.m_started = true;
            if ((c.m_hooks & HookSet.Start) != 0) Invoke(c, static x => x.Start(), "Start");
        }
        m_startBatch.Clear();
    }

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
            RunHandlers(FramePhase.FixedStep);
            FlushDestroys();
        }
        clock.DeltaTime = frameDelta;
    }

    private void RunUpdates()
    {
        if (m_deadUpdaters > 32 && m_deadUpdaters * 4 > m_updaters.Count)
        {
            m_updaters.RemoveAll(static c => c.m_destroyed);
            m_deadUpdaters = 0;
        }
        int count = m_updaters.Count;
        for (int i = 0; i < count; i++)
        {
            var c = m_updaters[i];
            if (!c.ReceivesHooks) continue;
            try
            {
                c.Update();
            }
            catch (Exception e)
            {
                ReportHookException(c, "Update", e);
            }
        }
    }

    // ---- destroy ---------------------------------------------------------------------------

    internal void QueueDestroy(EngineObject? obj, float seconds)
    {
        if (obj is Transform t)
            throw new InvalidOperationException($"Cannot destroy the transform of '{t.name}': destroy its object instead.");
        if (obj is null || obj.m_destroyed || obj.m_destroyQueued) return;
        if (seconds > 0f)
        {
            m_timedDestroys.Add((obj, Clock.Time + seconds));
            return;
        }
        obj.m_destroyQueued = true;
        m_destroyQueue.Add(obj);
        // outside the loop (a test or a loader between frames) there is no phase to wait for
        if (CurrentPhase == null) FlushDestroys();
    }

    private void PromoteTimedDestroys()
    {
        if (m_timedDestroys.Count == 0) return;
        double now = Clock.Time;
        // in the order they were asked for, so hooks run in a predictable order
        int kept = 0;
        for (int i = 0; i < m_timedDestroys.Count; i++)
        {
            var entry = m_timedDestroys[i];
            if (entry.Due > now + 1e-9)
            {
                m_timedDestroys[kept++] = entry;
                continue;
            }
            var target = entry.Target;
            if (target.m_destroyed || target.m_destroyQueued) continue;
            target.m_destroyQueued = true;
            m_destroyQueue.Add(target);
        }
        m_timedDestroys.RemoveRange(kept, m_timedDestroys.Count - kept);
    }

    /// <summary>Carries out the destroys queued so far (the loop calls it at the end of every phase).</summary>
    public void FlushDestroys()
    {
        while (m_destroyQueue.Count > 0)
        {
            m_destroyBatch.Clear();
            m_destroyBatch.AddRange(m_destroyQueue);
            m_destroyQueue.Clear();
            foreach (var o in m_destroyBatch) DestroyNow(o);
        }
        m_destroyBatch.Clear();
    }

    internal void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj.m_destroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                break;
            case Component c:
                DestroyComponent(c);
                break;
            case Transform t:
                throw new InvalidOperationException($"Cannot destroy the transform of '{t.name}': destroy its object instead.");
            default:
                obj.m_destroyQueued = true;
                obj.m_destroyed = true;
                break;
        }
    }

    private void DestroyComponent(Component c)
    {
        var owner = c.OwnerUnchecked;
        c.m_destroyQueued = true;
        // on a dying object the tree's destroy runs this component's hook in its turn
        if (owner is { m_destroying: true }) return;
        if (owner is not null && !owner.m_destroyed) owner.RemoveComponent(c);
        if (c.m_awoken) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        MarkDestroyed(c);
    }

    /// <summary>
    /// Takes the tree out of the hierarchy, then runs the destruction hooks, children first. The tree is fixed
    /// before the first hook: hooks may destroy other objects (of this tree or not) without skipping any.
    /// </summary>
    private void DestroyTree(GameObject go)
    {
        if (go.m_destroying) return;
        var order = RentList();
        CollectPostOrder(go, order);
        foreach (var o in order)
        {
            o.m_destroying = true;
            o.m_destroyQueued = true;
        }
        var t = go.TransformUnchecked;
        if (t.ParentUnchecked is not null) t.DetachFromParentList();
        else go.scene?.RemoveRoot(go);
        for (int i = 0; i < order.Count; i++)
        {
            var o = order[i];
            var comps = o.ComponentList;
            for (int k = 0; k < comps.Count; k++)
            {
                var c = comps[k];
                if (c.m_destroyed) continue;
                c.m_destroyQueued = true;
                if (c.m_awoken) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
                MarkDestroyed(c);
            }
            o.m_activeInHierarchy = false;
            o.m_destroyed = true;
            o.TransformUnchecked.m_destroyed = true;
            o.TransformUnchecked.m_destroyQueued = true;
        }
        ReturnList(order);
    }

    private static void CollectPostOrder(GameObject go, List<GameObject> into)
    {
        var children = go.TransformUnchecked.ChildList;
        for (int i = 0; i < children.Count; i++) CollectPostOrder(children[i].GameObjectUnchecked, into);
        into.Add(go);
    }

    private void MarkDestroyed(Component c)
    {
        c.m_destroyed = true;
        c.m_destroyQueued = true;
        if ((c.m_hooks & HookSet.Update) != 0 && c.m_awoken) m_deadUpdaters++;
    }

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
        m_timedDestroys.Clear();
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

        var cloner = new ObjectCloner();
        var clone = cloner.CloneTree(sourceRoot, sourceRoot.name + "(Clone)");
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
        return cloner.MapComponent(original)!;
    }

    // ---- finds -----------------------------------------------------------------------------

    /// <summary>The first component of type T in hierarchy order of the loaded scenes, the persistent one first.</summary>
    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var scene in m_scenes)
        {
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var found = GameObject.FirstInChildren<T>(roots[i], includeInactive);
                if (found != null) return found;
            }
        }
        return null;
    }

    /// <summary>Every component of type T in hierarchy order of the loaded scenes, the persistent one first.</summary>
    public List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var scene in m_scenes)
        {
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++) GameObject.CollectInChildren(roots[i], includeInactive, list);
        }
        return list;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var go in AllObjects(false))
            if (go.CompareTag(tag)) return go;
        return null;
    }

    internal GameObject? FindByName(string name)
    {
        foreach (var go in AllObjects(false))
            if (go.name == name) return go;
        return null;
    }

    /// <summary>Every object of the loaded scenes in hierarchy order.</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        foreach (var scene in m_scenes.ToArray())
            foreach (var root in scene.Roots.ToArray())
                foreach (var go in Walk(root, includeInactive))
                    yield return go;
    }

    private static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        if (go.m_destroyed || (!includeInactive && !go.m_activeInHierarchy)) yield break;
        yield return go;
        foreach (var child in go.TransformUnchecked.ChildList.ToArray())
            foreach (var d in Walk(child.GameObjectUnchecked, includeInactive))
                yield return d;
    }
}
