using Engine;

namespace MERIDAX;

/// <summary>A view that hears its controller's initialisations from its creation hook until its destruction.</summary>
public class BaseView : Component
{
    [SerializeField] protected BaseController? m_baseController;

    protected override void Awake()
    {
        if (m_baseController is null)
        {
            Debug.LogError($"View {GetType().Name} on '{gameObject.name}' has no controller (field m_baseController); it will hear no initialisation.");
            return;
        }
        m_baseController.Initialized += OnControllerInitialized;
    }

    /// <summary>Called with the controller's parameters each time it initialises.</summary>
    public virtual void OnControllerInitialized(object[] parameters)
    {
    }

    protected override void OnDestroy()
    {
        // a controller destroyed first still holds the subscription, so it is removed by reference
        if (m_baseController is not null) m_baseController.Initialized -= OnControllerInitialized;
    }

    /// <summary>The controller as a <typeparamref name="T"/>, or null when it is not one.</summary>
    public T? GetController<T>() where T : class => m_baseController as T;
}
