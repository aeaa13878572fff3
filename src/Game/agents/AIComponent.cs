using System.Numerics;
using Engine;
using MERIDAX;

/// <summary>
/// Base of the agents that walk the store on their own: customers and assistant workers. It offers one
/// movement primitive, a walk to a target polled once per frame, keeps the walking animation in step with
/// the agent's speed and turns the agent about the vertical axis only.
/// </summary>
public class AIComponent : BaseComponent
{
    /// <summary>A walk ends once the agent stands this close to its target on the ground plane.</summary>
    private const float ArrivalDistance = 0.1f;
    /// <summary>The agent counts as moving while more than this of its path is left.</summary>
    private const float MovingDistance = 0.1f;
    /// <summary>Seconds an agent may stand held short of its goal (another agent on the spot) before its walk ends there.</summary>
    private const float HeldSeconds = 1f;

    [SerializeField] protected Animator? m_animator;
    [SerializeField] protected NavMeshAgent? m_agent;

    /// <summary>The place this agent is heading for or standing at; its steps read it afresh on every pass.</summary>
    protected AISlotComponent? targetSlot;

    private CancellationTokenSource? moveToTargetCancellation;
    private bool restLogged;

    /// <summary>Makes the movement's cancellation source, then waits one frame before the agent's behaviour starts.</summary>
    public virtual async Task Initialize(object[] parameters)
    {
        moveToTargetCancellation = new CancellationTokenSource();
        // tied to the agent: one destroyed within its first frame starts no behaviour
        await GameTask.NextFrame(moveToTargetCancellation.Token);
    }

    protected override void Update() => UpdateAnimator();

    /// <summary>The float "Speed" follows the navigation agent's speed.</summary>
    public virtual void UpdateAnimator()
    {
        if (m_animator != null && m_agent != null) m_animator.SetFloat(CommonTypes.ANIMATOR_SPEED, m_agent.velocity.Length());
    }

    /// <summary>Makes <paramref name="targetSlot"/> this agent's place and drops its path, so its next pass walks it there.</summary>
    public void UpdateTargetSlot(AISlotComponent targetSlot)
    {
        this.targetSlot = targetSlot;
        targetSlot.ai = this;
        if (m_agent != null) m_agent.ResetPath();
    }

    /// <summary>Only the yaw is taken: the agent always stands upright.</summary>
    public void UpdateRotation(Vector3 eulerAngles) => transform.rotation = MathEx.Euler(0f, eulerAngles.Y, 0f);

    /// <summary>Turns the agent to face a point, about the vertical axis only.</summary>
    protected void FaceTowards(Vector3 point)
    {
        var direction = point - transform.position;
        if (direction.LengthSquared() < 1e-8f) return;
        UpdateRotation(MathEx.ToEuler(MathEx.LookRotation(direction)));
    }

    /// <summary>
    /// Walks to <paramref name="target"/>, one pass a frame, reading its position afresh every pass. Ends when
    /// the agent stands within 0.1 of it on the ground plane, at once when it already does; also when the agent
    /// has come to rest at the end of its path short of the target (an unreachable point) or has been held short
    /// of it for a second (another agent standing on the spot), since it would otherwise wait there for ever.
    /// Any failure (the agent or the target destroyed) ends the walk quietly, like an arrival.
    /// </summary>
    public async Task MoveToTarget(Transform target)
    {
        try
        {
            var token = moveToTargetCancellation?.Token ?? CancellationToken.None;
            float distance = FlatDistanceTo(target);
            bool destinationSet = false;
            float heldFor = 0f;
            while (distance > ArrivalDistance)
            {
                distance = FlatDistanceTo(target);
                if (distance > ArrivalDistance && destinationSet && IsHeldShort(ref heldFor))
                {
                    LogRest(target, distance);
                    return;
                }

                var agent = m_agent!;
                var velocity = agent.velocity;
                if (IsMoving() && velocity.LengthSquared() > 0f) UpdateRotation(MathEx.ToEuler(MathEx.LookRotation(velocity)));
                agent.SetDestination(target.position);
                destinationSet = true;
                await GameTask.Delay(Time.deltaTime, token);
            }
        }
        catch (Exception)
        {
            // cancelled (the agent is going), or the target is gone: the caller checks its own conditions
        }
    }

    /// <summary>
    /// Whether the agent has stopped for good short of its target: no path left to walk (it arrived where
    /// its path ends), or standing still with path left for longer than <see cref="HeldSeconds"/>.
    /// </summary>
    private bool IsHeldShort(ref float heldFor)
    {
        var agent = m_agent!;
        if (agent.velocity.LengthSquared() > 0f)
        {
            heldFor = 0f;
            return false;
        }
        if (!agent.hasPath || agent.remainingDistance <= MovingDistance) return true;
        heldFor += Time.deltaTime;
        return heldFor >= HeldSeconds;
    }

    private void LogRest(Transform target, float distance)
    {
        if (restLogged) return;
        restLogged = true;
        Debug.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "{0} came to rest {1:0.00} from '{2}', short of its target; its walk ends there.", gameObject.name, distance, target.name));
    }

    private float FlatDistanceTo(Transform target)
        => Vector3.Distance(GameUtils.ResetY(transform.position), GameUtils.ResetY(target.position));

    public NavMeshAgent? GetAgent() => m_agent;

    public Animator? GetAnimator() => m_animator;

    /// <summary>True while the navigation agent is active and enabled with more than 0.1 of its path left.</summary>
    public bool IsMoving() => m_agent != null && m_agent.isActiveAndEnabled && m_agent.remainingDistance > MovingDistance;

    protected override void OnDestroy() => moveToTargetCancellation?.Cancel();
}
