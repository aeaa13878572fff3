using Engine;
using MERIDAX;

/// <summary>A pair of door leaves that swing open while customers or the worker are inside the door's trigger area.</summary>
public class DoorComponent : BaseComponent
{
    private const float SwingDuration = 0.5f;

    [SerializeField] private Transform? m_leftDoor = null;
    [SerializeField] private Transform? m_rightDoor = null;

    private int counter;

    // the walkers counted: one destroyed or switched off inside the area ends its contact without an exit,
    // and the door would count it, and stand open, for good
    private readonly List<Collider> m_inside = new();
    private static readonly Predicate<Collider> s_isGone = walker => !IsAlive(walker) || !walker.isActiveAndEnabled;

    internal int Counter => counter;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsWalker(other)) return;
        m_inside.Add(other);
        counter++;
        ChangeState(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsWalker(other)) return;
        m_inside.Remove(other);
        Leave(1);
    }

    // a walker gone inside the area is let out the frame after, so the door closes behind the last one
    protected override void Update()
    {
        if (m_inside.Count == 0) return;
        int gone = m_inside.RemoveAll(s_isGone);
        if (gone > 0) Leave(gone);
    }

    private void Leave(int walkers)
    {
        counter -= walkers;
        if (counter > 0) return;
        ChangeState(false);
        counter = 0;
        m_inside.Clear();
    }

    private static bool IsWalker(Collider other)
        => other.CompareTag(CommonTypes.CUSTOMER_TAG) || other.CompareTag(CommonTypes.PLAYER_TAG);

    // every entry plays the opening again; a running swing is not stopped first
    private void ChangeState(bool state)
    {
        var sequence = new Sequence();
        if (m_leftDoor != null) sequence.Join(m_leftDoor.LocalRotateTo(new System.Numerics.Vector3(0f, state ? -90f : 0f, 0f), SwingDuration));
        if (m_rightDoor != null) sequence.Join(m_rightDoor.LocalRotateTo(new System.Numerics.Vector3(0f, state ? 90f : 0f, 0f), SwingDuration));
        sequence.Play();
    }
}
