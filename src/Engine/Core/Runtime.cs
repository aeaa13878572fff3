using System.Numerics;

namespace Engine;

/// <summary>
/// The engine's state and its frame loop. One runtime is current at a time; the static faces
/// (<see cref="Time"/>, <see cref="GameRandom"/>, the finds on <see cref="EngineObject"/>) read it.
///
/// One frame, phase by phase: input snapshot, start hooks, physics steps (trigger contacts), frame
/// hooks, navigation, task continuations, tweens, cameras, render, end-of-frame continuations.
/// Deferred destroys are carried out at the end of every phase.
/// </summary>
public sealed class Runtime
{
    private static Runtime? s_current;

    private readonly List<Scene> m_scenes = new();
    private readonly Dictionary<Type, IRuntimeService> m_services = new();
    private readonly List<Action>[] m_phaseHandlers;
    private readonly List<Component> m_startQueue = new();
    private readonly List<Component> m_startBatch = new();
    private readonly List<Component> m_updaters = new();
    private readonly List<EngineObject> m_destroyQueue = new();
    private readonly List<EngineObject> m_destroyBatch = new();
    private readonly List<(EngineObject Target, double Due)> m_timedDestroys = new();
    private readonly List<Action> m_fixedHandlersSnapshot = new();
    private int m_deadUpdaters;
    private Scene m_activeScene;

    private Runtime(int seed)
    {
        Random = new RandomSource(seed);
        m_phaseHandlers = new List<Action>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < m_phaseHandlers.Length; i++) m_phaseHandlers[i] = new List<Action>();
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
        var r = new Runtime(seed);
        s_current = r;
        return r;
    }

    public Clock Clock { get; } = new();
    public RandomSource Random { get; }
    public int TargetFrameRate { get; set; } = -1;
    public bool IsQuitting { get; private set; }
    public bool QuitRequested { get; private set; }

    /// <summary>When set, an exception thrown by a hook is rethrown after being logged (tests use it).</summary>
    public bool RethrowHookExceptions { get; set; }

    /// <summary>Hook exceptions seen so far, newest last.</summary>
    public List<Exception> HookExceptions { get; } = new();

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

    /// <summary>Runs <paramref name="handler"/> in the given phase of every frame, after earlier registrations.</summary>
    public void AddPhaseHandler(FramePhase phase, Action handler) => m_phaseHandlers[(int)phase].Add(handler);

    public void RemovePhaseHandler(FramePhase phase, Action handler) => m_phaseHandlers[(int)phase].Remove(handler);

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
        if (!root.IsDetached) throw new InvalidOperationException($"'{root.name}' is already in {root.scene}.");
        if (root.TransformUnchecked.parent != null) throw new InvalidOperationException($"'{root.name}' is not the root of its tree.");
        if (parent != null)
        {
            parent.gameObject.ThrowIfDestroyed();
            if (parent.gameObject.scene != scene) throw new InvalidOperationException($"'{parent.name}' is not in {scene}.");
            root.TransformUnchecked.AttachTo(parent);
        }
        else scene.AddRoot(root);
        SetSceneRecursive(root, scene);
        MarkActivity(root, parent?.gameObject.m_activeInHierarchy ?? true);
    }

    // activity flags only: the creation hooks wait for WakeTree
    private static void MarkActivity(GameObject go, bool parentActive)
    {
        go.m_activeInHierarchy = parentActive && go.activeSelf;
        foreach (var c in go.TransformUnchecked.ChildList) MarkActivity(c.gameObject, go.m_activeInHierarchy);
    }

    /// <summary>Runs the creation hooks of the active, not yet woken components of a tree, in hierarchy order.</summary>
    public void WakeTree(GameObject root)
    {
        if (root.IsDetached || root.m_destroyed || !root.m_activeInHierarchy) return;
        var comps = root.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!root.m_activeInHierarchy || root.m_destroyed) return;
            Wake(comps[i]);
        }
        var children = root.TransformUnchecked.ChildList;
        for (int i = 0; i < children.Count; i++) WakeTree(children[i].gameObject);
    }

    private static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.m_scene = scene;
        foreach (var c in go.TransformUnchecked.ChildList) SetSceneRecursive(c.gameObject, scene);
    }

    internal void MakePersistent(EngineObject target)
    {
        var go = target is Component c ? c.gameObject : target as GameObject;
        if (go == null || go.IsDestroyed) return;
        var root = go.TransformUnchecked.root.gameObject;
        if (root.IsDetached || root.scene == PersistentScene) return;
        root.scene!.RemoveRoot(root);
        PersistentScene.AddRoot(root);
        SetSceneRecursive(root, PersistentScene);
    }

    internal void Reparent(Transform t, Transform? newParent)
    {
        var go = t.gameObject;
        var oldScene = go.scene;
        if (t.parent != null) t.DetachFromParentList();
        else oldScene?.RemoveRoot(go);

        if (newParent != null)
        {
            t.AttachTo(newParent);
            if (newParent.gameObject.scene != oldScene) SetSceneRecursive(go, newParent.gameObject.scene);
        }
        else
        {
            var scene = oldScene;
            scene?.AddRoot(go);
        }
        TryGetService<PhysicsWorld>()?.HierarchyChanged();
        UpdateActivity(go, null);
    }

    // ---- activity and hooks ----------------------------------------------------------------

    internal void RefreshActivity(GameObject go) => UpdateActivity(go, null);

    private void UpdateActivity(GameObject go, bool? parentActive)
    {
        bool parentOn = parentActive ?? (go.TransformUnchecked.parent?.gameObject.m_activeInHierarchy ?? true);
        bool now = !go.IsDetached && parentOn && go.activeSelf;
        bool was = go.m_activeInHierarchy;
        go.m_activeInHierarchy = now;
        if (now && !was)
        {
            // wake in hierarchy order: this object's components, then the children
            var comps = go.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.m_awoken) Wake(c);
                else if (!c.m_started) QueueStart(c);
                if (!go.m_activeInHierarchy) return;
            }
        }
        var children = go.TransformUnchecked.ChildList;
        for (int i = 0; i < children.Count; i++) UpdateActivity(children[i].gameObject, now);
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
        var clock = Clock;
        clock.UnscaledDeltaTime = dt;
        clock.DeltaTime = dt * clock.TimeScale;
        clock.Time += clock.DeltaTime;
        clock.RealTime += dt;
        clock.FrameCount++;

        RunPhase(FramePhase.Input);

        CurrentPhase = FramePhase.Start;
        RunStarts();
        FlushDestroys();

        RunPhysics();

        CurrentPhase = FramePhase.Update;
        RunUpdates();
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
        for (int i = 0; i < frames && !IsQuitting; i++) Step(dt);
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)Math.Ceiling(seconds / dt - 1e-6);
        RunFrames(frames, dt);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or the time runs out; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float dt = 1f / 60f)
    {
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
        var handlers = m_phaseHandlers[(int)phase];
        for (int i = 0; i < handlers.Count; i++) handlers[i]();
        FlushDestroys();
    }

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
        var handlers = m_phaseHandlers[(int)FramePhase.FixedStep];
        for (int s = 0; s < steps; s++)
        {
            m_fixedHandlersSnapshot.Clear();
            m_fixedHandlersSnapshot.AddRange(handlers);
            foreach (var h in m_fixedHandlersSnapshot) h();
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
        if (obj is null || obj.m_destroyed || obj.m_destroyQueued) return;
        if (seconds > 0f)
        {
            m_timedDestroys.Add((obj, Clock.Time + seconds));
            return;
        }
        if (obj is GameObject go && go.IsDetached && CurrentPhase == null && !IsQuitting)
        {
            // a template or loose tree outside the loop: nothing can observe the delay
            DestroyNow(obj);
            return;
        }
        obj.m_destroyQueued = true;
        m_destroyQueue.Add(obj);
        if (CurrentPhase == null) FlushDestroys();
    }

    private void PromoteTimedDestroys()
    {
        if (m_timedDestroys.Count == 0) return;
        double now = Clock.Time;
        for (int i = m_timedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = m_timedDestroys[i];
            if (due > now + 1e-9) continue;
            m_timedDestroys.RemoveAt(i);
            if (target.m_destroyed || target.m_destroyQueued) continue;
            target.m_destroyQueued = true;
            m_destroyQueue.Add(target);
        }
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
    }

    internal void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj.m_destroyed) return;
        obj.m_destroyQueued = true;
        switch (obj)
        {
            case GameObject go:
                var t = go.TransformUnchecked;
                if (t.parent != null) t.DetachFromParentList();
                else go.scene?.RemoveRoot(go);
                RunDestroyHooks(go);
                break;
            case Component c:
                var owner = c.OwnerUnchecked;
                if (owner != null && !owner.m_destroyed) owner.RemoveComponent(c);
                if (c.m_awoken) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
                MarkDestroyed(c);
                break;
            default:
                obj.m_destroyed = true;
                break;
        }
    }

    private void RunDestroyHooks(GameObject go)
    {
        var children = go.TransformUnchecked.ChildList;
        for (int i = children.Count - 1; i >= 0; i--) RunDestroyHooks(children[i].gameObject);
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.m_destroyed) continue;
            if (c.m_awoken) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
            MarkDestroyed(c);
        }
        go.m_activeInHierarchy = false;
        go.m_destroyed = true;
        go.m_destroyQueued = true;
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
        foreach (var handler in QuitHandlers.ToArray()) handler();
        if (s_current == this) { }
    }

    /// <summary>Run after every object was destroyed on quit (stores flush here).</summary>
    public List<Action> QuitHandlers { get; } = new();

    // ---- instantiate -----------------------------------------------------------------------

    internal T Instantiate<T>(T original, Transform? parent, bool placeWorld, Vector3 position, Quaternion rotation) where T : EngineObject
    {
        if (original is null || original.m_destroyed)
            throw new ArgumentException($"Cannot instantiate {(original is null ? "a missing template" : $"'{original.name}': it has been destroyed")}.", nameof(original));
        if (parent != null && parent.gameObject.m_destroyed)
            throw new ArgumentException($"Cannot instantiate '{original.name}' under '{parent.name}': the parent has been destroyed.", nameof(parent));

        GameObject sourceRoot = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Cannot instantiate '{original.name}': a {original.GetType().Name} is not a scene object.", nameof(original)),
        };

        var cloner = new ObjectCloner();
        var clone = cloner.CloneTree(sourceRoot, sourceRoot.name + "(Clone)");
        var ct = clone.TransformUnchecked;
        var st = sourceRoot.TransformUnchecked;
        var scene = parent?.gameObject.scene ?? ActiveScene;

        if (parent == null && !placeWorld && st.parent != null)
        {
            ct.localPosition = st.position;
            ct.localRotation = st.rotation;
            ct.localScale = st.lossyScale;
        }

        if (parent != null && parent.gameObject.IsDetached)
        {
            // a copy inside another template stays detached
            ct.AttachTo(parent);
        }
        else Adopt(clone, scene, parent);

        if (placeWorld)
        {
            ct.rotation = rotation;
            ct.position = position;
        }

        WakeTree(clone);
        if (original is GameObject) return (T)(EngineObject)clone;
        return cloner.MapComponent(original)!;
    }

    // ---- finds -----------------------------------------------------------------------------

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var scene in m_scenes)
        {
            foreach (var root in scene.Roots)
            {
                var found = FirstIn<T>(root, includeInactive);
                if (found != null) return found;
            }
        }
        return null;
    }

    private static T? FirstIn<T>(GameObject go, bool includeInactive) where T : class
    {
        if (go.m_destroyed) return null;
        if (!includeInactive && !go.m_activeInHierarchy) return null;
        foreach (var c in go.ComponentList)
            if (c is T t && !c.m_destroyed) return t;
        foreach (var child in go.TransformUnchecked.ChildList)
        {
            var f = FirstIn<T>(child.gameObject, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var scene in m_scenes)
            foreach (var root in scene.Roots)
                GameObject.CollectInChildren(root, includeInactive, list);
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
            foreach (var d in Walk(child.gameObject, includeInactive))
                yield return d;
    }
}
