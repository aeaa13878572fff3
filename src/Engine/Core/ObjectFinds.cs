/*
 * Searches the loaded scenes by component type, tag or name. The type searches hand each scene
 * root to the GameObject helpers, while the tag and name searches filter AllObjects, which walks
 * the trees lazily through Walk. The scene list is the runtime's own, so scenes loaded or dropped
 * later are seen without any update here.
 */
namespace Engine;

/// <summary>Finds over the loaded scenes, in hierarchy order with the persistent scene first; the order is deterministic.</summary>
internal sealed class ObjectFinds
{
    private readonly IReadOnlyList<Scene> m_scenes;

    public ObjectFinds(IReadOnlyList<Scene> scenes) => m_scenes = scenes;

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

    public GameObject? FindWithTag(string tag)
    {
        // Passing false leaves inactive objects out, and the lazy walk ends at the first match.
        foreach (var go in AllObjects(false))
            if (go.CompareTag(tag)) return go;
        return null;
    }

    public GameObject? FindByName(string name)
    {
        foreach (var go in AllObjects(false))
            if (go.name == name) return go;
        return null;
    }

    /// <summary>Every object of the loaded scenes in hierarchy order, over copies of the lists, so the walk may change the scenes.</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        // Each list is copied when the walk reaches it, not when the method is called, so a root
        // added to a later scene meanwhile is still visited.
        foreach (var scene in m_scenes.ToArray())
            foreach (var root in scene.Roots.ToArray())
                foreach (var go in Walk(root, includeInactive))
                    yield return go;
    }

    private static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        // Stopping here drops the whole subtree, not just this object.
        if (go.m_destroyed || (!includeInactive && !go.m_activeInHierarchy)) yield break;
        yield return go;
        // Copied after the caller has handled the parent, so children added to it during that step
        // are included.
        foreach (var child in go.TransformUnchecked.ChildList.ToArray())
            foreach (var d in Walk(child.GameObjectUnchecked, includeInactive))
                yield return d;
    }
}
