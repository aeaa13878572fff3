namespace Engine;

/// <summary>
/// A node of a scene: a name, a tag, an activity flag, a transform and components.
/// An object made with <see cref="CreateDetached"/> belongs to no scene (templates, or objects a
/// loader is still assembling): it is never found and its hooks never run until it is adopted.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> m_components = new();
    private readonly Transform m_transform;
    private string m_tag = Untagged;
    private bool m_activeSelf = true;

    internal bool m_activeInHierarchy;
    internal Scene? m_scene;

    /// <summary>Set while the destruction hooks of its tree run.</summary>
    internal bool m_destroying;

    /// <summary>A new object at the root of the active scene.</summary>
    public GameObject(string name = "New Game Object") : this(name, Runtime.Current.ActiveScene)
    {
    }

    private GameObject(string name, Scene? scene)
    {
        this.name = name;
        m_transform = new Transform(this);
        if (scene != null)
        {
            m_scene = scene;
            m_activeInHierarchy = true;
            scene.AddRoot(this);
        }
    }

    /// <summary>An object outside every scene; see the class remarks.</summary>
    public static GameObject CreateDetached(string name, bool activeSelf = true)
    {
        var go = new GameObject(name, null) { m_activeSelf = activeSelf };
        return go;
    }

    public Transform transform
    {
        get
        {
            ThrowIfDestroyed();
            return m_transform;
        }
    }

    internal Transform TransformUnchecked => m_transform;

    public Scene? scene => m_scene;

    /// <summary>True for templates and objects not yet adopted into a scene.</summary>
    public bool IsDetached => m_scene == null;

    public string tag
    {
        get => m_tag;
        set => m_tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    public bool CompareTag(string t) => m_tag == t;

    public bool activeSelf => m_activeSelf;

    public bool activeInHierarchy => m_activeInHierarchy;

    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (m_activeSelf == value) return;
        m_activeSelf = value;
        Runtime.Current.RefreshActivity(this);
    }

    /// <summary>Sets the flag of an object outside every scene, where no hook can run (loaders).</summary>
    internal void SetActiveSelfDetached(bool value) => m_activeSelf = IsDetached ? value : throw new InvalidOperationException($"'{name}' is in a scene; use SetActive.");

    /// <summary>Sets the active-in-hierarchy flag here and on the components, which keep a copy.</summary>
    internal void SetActiveInHierarchy(bool value)
    {
        m_activeInHierarchy = value;
        var comps = m_components;
        for (int i = 0; i < comps.Count; i++) comps[i].m_ownerActive = value;
    }

    // the list itself, not an interface: the contact and frame loops index it without interface calls
    internal List<Component> ComponentList => m_components;

    // ---- components ------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Adds a component; on an object active in a scene its creation hook runs inside the call.</summary>
    public Component AddComponent(Type type)
    {
        if (m_destroyed || m_destroying)
            throw new MissingReferenceException($"Cannot add a {type.Name} to '{name}': the object has been destroyed.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"Cannot add '{type.Name}' to '{name}': not a concrete component type.", nameof(type));
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(c);
        if (m_activeInHierarchy && m_scene != null) Runtime.Current.Wake(c);
        return c;
    }

    /// <summary>Adds an already built component without waking it (loaders and cloning).</summary>
    internal void AttachComponent(Component c)
    {
        c.Bind(this);
        m_components.Add(c);
        Interlocked.Increment(ref s_componentStamp);
    }

    private static int s_componentStamp;

    /// <summary>Counts components added to or removed from any object: lists of an object's components kept elsewhere are stale once it moved.</summary>
    internal static int ComponentStamp => Volatile.Read(ref s_componentStamp);

    internal void RemoveComponent(Component c)
    {
        for (int i = 0; i < m_components.Count; i++)
        {
            if (!ReferenceEquals(m_components[i], c)) continue;
            m_components.RemoveAt(i);
            Interlocked.Increment(ref s_componentStamp);
            return;
        }
    }

    // The transform counts as the object's first component for the look-ups, as callers expect.

    public T? GetComponent<T>() where T : class
    {
        ThrowIfDestroyed();
        return FirstOn<T>();
    }

    internal T? FirstOn<T>() where T : class
    {
        if (m_transform is T own) return own;
        var list = m_components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].m_destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        ThrowIfDestroyed();
        foreach (var c in m_components)
            if (type.IsInstanceOfType(c) && !c.m_destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        ThrowIfDestroyed();
        var list = new List<T>();
        AddOwn(this, list);
        return list.ToArray();
    }

    private static void AddOwn<T>(GameObject go, List<T> into) where T : class
    {
        if (go.m_transform is T own) into.Add(own);
        var comps = go.m_components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !comps[i].m_destroyed) into.Add(t);
    }

    /// <summary>This object, then its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        for (var t = m_transform; t is not null; t = t.ParentUnchecked)
        {
            var go = t.GameObjectUnchecked;
            if (!includeInactive && !go.IsActiveForSearch) continue;
            var c = go.FirstOn<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>This object, then its descendants depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        return FirstInChildren<T>(this, includeInactive);
    }

    internal static T? FirstInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        if (go.m_destroyed) return null;
        if (!includeInactive && !go.IsActiveForSearch) return null;
        var c = go.FirstOn<T>();
        if (c != null) return c;
        var children = go.m_transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FirstInChildren<T>(children[i].GameObjectUnchecked, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        var list = new List<T>();
        CollectInChildren(this, includeInactive, list);
        return list.ToArray();
    }

    internal static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> into) where T : class
    {
        if (go.m_destroyed) return;
        if (!includeInactive && !go.IsActiveForSearch) return;
        AddOwn(go, into);
        var children = go.m_transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            CollectInChildren(children[i].GameObjectUnchecked, includeInactive, into);
    }

    /// <summary>Detached templates are searched by their own activity flags.</summary>
    internal bool IsActiveForSearch => IsDetached ? m_activeSelf : m_activeInHierarchy;

    /// <summary>The first object with this tag in the loaded scenes, or null.</summary>
    public static GameObject? FindWithTag(string tag) => Runtime.Current.FindWithTag(tag);

    /// <summary>The first active object of that name in the loaded scenes, or null.</summary>
    public static GameObject? Find(string name) => Runtime.Current.FindByName(name);
}
