namespace Engine.Tests.Physics;

/// <summary>Counts the contact-step hooks its object hears, per (own collider, other collider).</summary>
public sealed class ContactCounter : Component
{
    public static readonly Dictionary<(int Self, int Other), int> Stays = new();

    private Collider m_self = null!;

    protected internal override void Awake() => m_self = GetComponent<Collider>()!;

    protected internal override void OnTriggerStay(Collider other)
    {
        var key = (m_self.GetInstanceID(), other.GetInstanceID());
        Stays[key] = Stays.GetValueOrDefault(key) + 1;
    }
}
