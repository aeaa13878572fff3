using Engine;
using MERIDAX;

/// <summary>A pair of door leaves that swing open while customers or the worker are inside the door's trigger area.</summary>
public class DoorComponent : BaseComponent
{
    private const float SwingDuration = 0.5f;

    [SerializeField] private Transform? m_leftDoor = null;
    [SerializeField] private Transform? m_rightDoor = null;

    private int counter;

    internal int Counter => counter;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsWalker(other)) return;
        counter++;
        ChangeState(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsWalker(other)) return;
        counter--;
        if (counter > 0) return;
        ChangeState(false);
        counter = 0;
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
