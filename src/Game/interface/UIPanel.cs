using Engine;

namespace MERIDAX;

/// <summary>
/// Base of the interface panels: initialised by another object, or by itself when created or started, as its
/// authored initialisation type says. Each initialisation tells the <see cref="Initialized"/> subscribers.
/// </summary>
public class UIPanel : Component
{
    public event Action<object[]>? Initialized;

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

    public virtual void UpdateContent()
    {
    }

    protected override void OnDestroy()
    {
    }

    public EInitializationType GetInitializationType() => m_initializationType;
}
