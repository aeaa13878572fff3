using Engine;

namespace MERIDAX;

/// <summary>
/// A controller paired with a view. It initialises itself in its creation or start hook, or waits for
/// another object to call <see cref="Initialize"/>, as its authored initialisation type says; every
/// initialisation tells the <see cref="Initialized"/> subscribers (the views) with the same parameters.
/// </summary>
public class BaseController : Component
{
    public event Action<object[]>? Initialized;

    [SerializeField] protected BaseView? m_baseView;
    [SerializeField] protected EInitializationType m_initializationType;

    protected override void Awake()
    {
        if (m_initializationType == EInitializationType.AWAKE) Initialize(Array.Empty<object>());
    }

    protected override void Start()
    {
        if (m_initializationType == EInitializationType.START) Initialize(Array.Empty<object>());
    }

    /// <summary>Overrides do their own work and call this at their end.</summary>
    public virtual bool Initialize(object[] parameters)
    {
        Initialized?.Invoke(parameters);
        return true;
    }

    protected override void OnDestroy()
    {
    }

    /// <summary>The paired view as a <typeparamref name="T"/>, or null when it is not one.</summary>
    public T? GetView<T>() where T : class => m_baseView as T;

    public EInitializationType GetInitializationType() => m_initializationType;
}
