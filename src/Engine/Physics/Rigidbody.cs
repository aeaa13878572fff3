namespace Engine;

/// <summary>Marks an object as a moving body for trigger contacts. Code moves its transform.</summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic = true;
    public bool useGravity;

    protected internal override void Awake() => Runtime.Current.TryGetService<PhysicsWorld>()?.HierarchyChanged();

    protected internal override void OnDestroy() => Runtime.Current.TryGetService<PhysicsWorld>()?.HierarchyChanged();
}
