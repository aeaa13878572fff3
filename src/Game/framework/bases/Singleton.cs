using Engine;

namespace MERIDAX;

/// <summary>
/// One live manager of type <typeparamref name="T"/>, reached through <see cref="Instance"/>. A manager placed
/// in a scene becomes the instance in its creation hook; a second one destroys its whole object there.
/// A lookup with no active manager makes one on a new object named after the class (it then has no
/// authored values).
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    /// <summary>Keeps the manager's object through later scene loads.</summary>
    [SerializeField] protected bool m_isPersistant;

    // never cleared: a destroyed manager compares as absent, so the next one takes over
    private static T? instance;

    public static T Instance
    {
        get
        {
            if (!EngineObject.IsAlive(instance)) instance = FindObjectOfType<T>(includeInactive: false);
            if (!EngineObject.IsAlive(instance))
            {
                var go = new GameObject(typeof(T).Name);
                // the creation hook runs inside AddComponent and already takes the new manager
                instance = (T)go.AddComponent(typeof(T));
                Debug.Log("CREATED");
            }
            return instance;
        }
    }

    protected override void Awake()
    {
        if (EngineObject.IsAlive(instance) && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = (T)this;
        if (m_isPersistant) DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
    }
}
