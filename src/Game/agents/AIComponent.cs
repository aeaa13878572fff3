using Engine;
using MERIDAX;

/// <summary>Base of the agents that walk the store on their own: customers and assistant workers.</summary>
public class AIComponent : BaseComponent
{
    [SerializeField] protected Animator? m_animator;
    [SerializeField] protected NavMeshAgent? m_agent;

    /// <summary>The place this agent is heading for or standing at; its steps read it afresh on every pass.</summary>
    protected AISlotComponent? targetSlot;

    /// <summary>Makes <paramref name="targetSlot"/> this agent's place and drops its path, so its next pass walks it there.</summary>
    public void UpdateTargetSlot(AISlotComponent targetSlot)
    {
        this.targetSlot = targetSlot;
        targetSlot.ai = this;
        if (m_agent != null) m_agent.ResetPath();
    }

    public NavMeshAgent? GetAgent() => m_agent;

    public Animator? GetAnimator() => m_animator;
}
