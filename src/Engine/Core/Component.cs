namespace Engine;

/// <summary>
/// Base of every behaviour attached to a <see cref="GameObject"/>.
///
/// Lifecycle, in the order the runtime calls the hooks:
/// <list type="number">
/// <item><see cref="Awake"/> (creation): once, when the object is first active in a scene. On a scene load
///   every object of the scene exists (and can be found) before the first Awake runs; then Awake runs in
///   hierarchy order. Instantiate (after placing the copy) and AddComponent on an active object run it
///   inside the call. An object that starts inactive wakes when it is first activated; by then the whole
///   activated subtree already reads as active. Templates (detached objects) never wake.</item>
/// <item><see cref="Start"/>: once, in the start phase of the first frame in which the component is
///   awake, active and enabled; always before its first Update. A component woken during a frame starts
///   in the next one.</item>
/// <item>Each frame: physics steps (0.02 s of game time each, at most 5 per frame) call
///   <see cref="OnTriggerEnter"/> then <see cref="OnTriggerStay"/> on the first step of an overlap,
///   OnTriggerStay on later steps and <see cref="OnTriggerExit"/> when it ends, with deltaTime reading the
///   step length; then <see cref="Update"/>. Only started, active and enabled components receive these; a
///   contact that began before the component started reaches it from its first step, beginning with
///   OnTriggerEnter, as if it had just begun.</item>
/// <item><see cref="OnDestroy"/> (destruction): when the object or component is destroyed (deferred to the
///   end of the running phase, or at once between frames; children before their parent) or the runtime
///   quits; only if Awake ran.</item>
/// </list>
/// Deactivating or destroying a collider ends its contacts without OnTriggerExit.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? m_gameObject;
    private Transform? m_transform; // the owner's, kept so that the frame hooks' commonest read needs one object less
    private bool m_enabled = true;

    internal bool m_awoken;
    /// <summary>The owner's active-in-hierarchy flag, kept here so that the hook loops need not read the owner.</summary>
    internal bool m_ownerActive;
    internal bool m_started;
    internal bool m_startQueued;
    /// <summary>Physics steps run when the start hook ran: contacts older than that are news to it.</summary>
    internal long m_startStep;
    internal HookSet m_hooks;

    public GameObject gameObject
    {
        get
        {
            ThrowIfDestroyed();
            return m_gameObject!;
        }
    }

    /// <summary>The owner's transform (a component is destroyed with its object, so its own check suffices).</summary>
    public Transform transform
    {
        get
        {
            ThrowIfDestroyed();
            return m_transform ?? gameObject.transform;
        }
    }

    internal GameObject? OwnerUnchecked => m_gameObject;

    /// <summary>The owner's transform without the destroyed check (the runtime's loops, which only touch live components).</summary>
    internal Transform? TransformUnchecked => m_transform;

    internal void Bind(GameObject owner)
    {
        m_gameObject = owner;
        m_transform = owner.TransformUnchecked;
        m_ownerActive = owner.m_activeInHierarchy;
        m_hooks = HookTable.Get(GetType());
    }

    /// <summary>The object's name.</summary>
    public override string name
    {
        get => m_gameObject?.name ?? base.name;
        set
        {
            if (m_gameObject is null) base.name = value;
            else m_gameObject.name = value;
        }
    }

    /// <summary>Disabled components get no Start, Update or contact hooks.</summary>
    public bool enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value) return;
            m_enabled = value;
            if (m_gameObject is { IsDetached: false }) Runtime.Current.ComponentSwitched(this);
            if (value && m_gameObject is { activeInHierarchy: true }) Runtime.Current.QueueStart(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => m_enabled && !m_destroyed && m_gameObject is { m_destroyed: false, m_activeInHierarchy: true };

    internal bool ReceivesHooks => m_started && m_enabled && !m_destroyed && m_ownerActive;

    public string tag => gameObject.tag;

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    // ---- hooks ----------------------------------------------------------------------------

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnDestroy() { }
}
