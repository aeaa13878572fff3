namespace Engine;

/// <summary>
/// Where objects are and whether they are active: trees put into scenes, re-parented or made persistent,
/// and the active-in-hierarchy flags, with the creation hooks of objects that turn active.
/// </summary>
internal sealed class Hierarchy
{
    private readonly Runtime m_runtime;
    private readonly ComponentHooks m_hooks;
    private readonly ObjectListPool m_lists;

    public Hierarchy(Runtime runtime, ComponentHooks hooks, ObjectListPool lists)
    {
        m_runtime = runtime;
        m_hooks = hooks;
        m_lists = lists;
    }

    /// <summary>
    /// Counts the hierarchy changes that can move interface elements (objects with a layout): trees put into a
    /// scene, an element or the parent it leaves or joins re-parented, an element turned off (a grid gives its
    /// cell to the next) or a subtree holding elements turned on, a component of an element switched on or off.
    /// Other changes leave the interface's layout as it was.
    /// </summary>
    public long Version { get; private set; }

    /// <summary>A component was switched on or off.</summary>
    public void ComponentSwitched(Component c)
    {
        m_runtime.ActivityChanged();
        if (c.OwnerUnchecked is { } go && IsLaidOut(go)) Version++;
    }

    private static bool IsLaidOut(GameObject? go) => go is not null && CanvasSystem.RectOf(go) is not null;

    /// <summary>Puts a detached tree into a scene (under <paramref name="parent"/> when given) without waking it.</summary>
    public void Adopt(GameObject root, Scene scene, Transform? parent)
    {
        if (root.m_destroyed) throw new MissingReferenceException($"Cannot adopt '{root.name}': it has been destroyed.");
        if (!root.IsDetached) throw new InvalidOperationException($"'{root.name}' is already in {root.scene}.");
        if (root.TransformUnchecked.ParentUnchecked is not null) throw new InvalidOperationException($"'{root.name}' is not the root of its tree.");
        if (!m_runtime.Scenes.Contains(scene)) throw new InvalidOperationException($"Cannot adopt '{root.name}': {scene} is not loaded.");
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
        m_runtime.TryGetService<PhysicsWorld>()?.HierarchyChanged();
        // the tree's own active elements are counted as they turn on
        if (IsLaidOut(parent?.GameObjectUnchecked)) Version++;
        UpdateActivity(root, wake: false);
    }

    /// <summary>Runs the creation hooks of the active, not yet woken components of a tree, in hierarchy order.</summary>
    public void WakeTree(GameObject root)
    {
        if (root.IsDetached || root.m_destroyed || !root.m_activeInHierarchy) return;
        // the tree as it is now: a creation hook may add, move or destroy objects
        var order = m_lists.Rent();
        CollectActive(root, order);
        for (int i = 0; i < order.Count; i++)
        {
            var go = order[i];
            var comps = go.ComponentList;
            for (int k = 0; k < comps.Count; k++)
            {
                if (go.m_destroyed || !go.m_activeInHierarchy) break;
                m_hooks.Wake(comps[k]);
            }
        }
        m_lists.Return(order);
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

    /// <summary>Moves the root of <paramref name="target"/>'s tree into the persistent scene.</summary>
    public void MakePersistent(EngineObject target)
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
        var persistent = m_runtime.PersistentScene;
        if (root.IsDetached || ReferenceEquals(root.scene, persistent)) return;
        root.scene!.RemoveRoot(root);
        persistent.AddRoot(root);
        SetSceneRecursive(root, persistent);
    }

    public void Reparent(Transform t, Transform? newParent)
    {
        var go = t.GameObjectUnchecked;
        if (newParent is not null && newParent.GameObjectUnchecked.m_destroying)
            throw new MissingReferenceException($"Cannot parent '{go.name}' under '{newParent.name}': that object is being destroyed.");
        var oldScene = go.scene;
        if (IsLaidOut(go) || IsLaidOut(t.ParentUnchecked?.GameObjectUnchecked) || IsLaidOut(newParent?.GameObjectUnchecked)) Version++;
        if (t.ParentUnchecked is not null) t.DetachFromParentList();
        else oldScene?.RemoveRoot(go);

        if (newParent is not null)
        {
            t.AttachTo(newParent);
            var newScene = newParent.GameObjectUnchecked.scene;
            if (!ReferenceEquals(newScene, oldScene)) SetSceneRecursive(go, newScene);
        }
        else oldScene?.AddRoot(go);
        m_runtime.TryGetService<PhysicsWorld>()?.HierarchyChanged();
        UpdateActivity(go, wake: true);
    }

    /// <summary>
    /// Recomputes active-in-hierarchy for a subtree, then (when <paramref name="wake"/>) wakes the components of
    /// objects that turned active, in hierarchy order. The flags of the whole subtree are set before the first
    /// creation hook, so a hook sees its active children as active.
    /// </summary>
    public void UpdateActivity(GameObject go, bool wake)
    {
        m_runtime.ActivityChanged();
        var parent = go.TransformUnchecked.ParentUnchecked;
        bool parentOn = parent is null || parent.GameObjectUnchecked.m_activeInHierarchy;
        var turnedOn = m_lists.Rent();
        SetActivity(go, parentOn, turnedOn);
        if (IsLaidOut(go) || AnyLaidOut(turnedOn)) Version++;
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
                    if (wake) m_hooks.Wake(c);
                }
                else if (!c.m_started) m_hooks.QueueStart(c);
            }
        }
        m_lists.Return(turnedOn);
    }

    private static bool AnyLaidOut(List<GameObject> objects)
    {
        foreach (var o in objects)
            if (IsLaidOut(o)) return true;
        return false;
    }

    private static void SetActivity(GameObject go, bool parentOn, List<GameObject> turnedOn)
    {
        bool now = parentOn && go.activeSelf && !go.IsDetached && !go.m_destroyed;
        bool was = go.m_activeInHierarchy;
        go.SetActiveInHierarchy(now);
        if (now && !was) turnedOn.Add(go);
        var children = go.TransformUnchecked.ChildList;
        for (int i = 0; i < children.Count; i++) SetActivity(children[i].GameObjectUnchecked, now, turnedOn);
    }
}
