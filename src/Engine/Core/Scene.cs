namespace Engine;

/// <summary>A container of root objects. The runtime keeps one persistent scene for objects kept across loads.</summary>
public sealed class Scene
{
    private readonly List<GameObject> m_roots = new();

    internal Scene(string name, bool persistent)
    {
        this.name = name;
        IsPersistent = persistent;
    }

    public string name { get; }

    /// <summary>The scene of objects marked to survive scene loads.</summary>
    public bool IsPersistent { get; }

    public bool isLoaded { get; internal set; } = true;

    /// <summary>Content path the scene was loaded from, if any.</summary>
    public string? path { get; internal set; }

    public int rootCount => m_roots.Count;

    public GameObject[] GetRootGameObjects() => m_roots.Where(r => !r.IsDestroyed).ToArray();

    internal List<GameObject> Roots => m_roots;

    internal void AddRoot(GameObject go, int index = -1)
    {
        if (index < 0 || index > m_roots.Count) m_roots.Add(go);
        else m_roots.Insert(index, go);
    }

    internal void RemoveRoot(GameObject go) => m_roots.Remove(go);

    internal int RootIndex(GameObject go) => m_roots.IndexOf(go);

    public override string ToString() => $"Scene '{name}'";
}
