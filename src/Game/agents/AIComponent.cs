using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using MERIDAX;

/// <summary>
/// Base of the agents that walk the store on their own: customers and assistant workers. It offers one
/// movement primitive, a walk to a target polled once per frame, and the wait at a held place built on it;
/// it keeps the walking animation in step with the agent's speed and turns the agent about the vertical axis only.
/// </summary>
public class AIComponent : BaseComponent
{
    /// <summary>A walk ends once the agent stands this close to its target on the ground plane.</summary>
    private const float ArrivalDistance = 0.1f;
    /// <summary>The agent counts as moving while more than this of its path is left.</summary>
    private const float MovingDistance = 0.1f;
    /// <summary>Seconds an agent may stand held short of its goal (another agent on the spot) before its walk ends there.</summary>
    private const float HeldSeconds = 1f;
    /// <summary>A target that moves further than this between two passes gives the walk a new path to make headway on.</summary>
    private const float HeadwayOnTarget = 0.05f;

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

    /// <summary>Turns the agent to face along a direction, about the vertical axis only: the yaw of its look rotation.</summary>
    private void FaceAlong(Vector3 direction)
        => transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z));

    /// <summary>Turns the agent to face a point, about the vertical axis only.</summary>
    protected void FaceTowards(Vector3 point)
    {
        var direction = point - transform.position;
        if (direction.X * direction.X + direction.Z * direction.Z < 1e-8f) return;
        FaceAlong(direction);
    }

    /// <summary>
    /// Walks to <paramref name="target"/>, one pass a frame, reading its position afresh every pass. Ends when the
    /// agent stands within 0.1 of it on the ground plane, at once when it already does; also when the agent has
    /// come to rest at the end of its path short of the target (an unreachable point) or has made no headway
    /// along its path for a second (another agent in the way), since it would otherwise wait there for ever.
    /// Any failure (the agent or the target destroyed) ends the walk quietly, like an arrival.
    /// </summary>
    [AsyncMethodBuilder(typeof(GameMethodBuilder))]
    public async ValueTask MoveToTarget(Transform target)
    {
        try
        {
            var token = moveToTargetCancellation?.Token ?? CancellationToken.None;
            var agent = m_agent!;
            var aim = target.position;
            float distance = MathEx.FlatDistance(transform.position, aim);
            bool started = false, planned = false;
            var held = new HeldWatch();
            while (distance > ArrivalDistance)
            {
                var position = target.position;
                distance = MathEx.FlatDistance(transform.position, position);
                if (MathEx.FlatDistance(position, aim) > HeadwayOnTarget) held.Reset(float.MaxValue);
                aim = position;

                float remaining = agent.remainingDistance;
                if (started && distance > ArrivalDistance)
                {
                    // the end of its path short of the target means the content put the target out of reach
                    if (IsAtPathEnd(planned))
                    {
                        LogRest(target, distance, unreachable: true);
                        return;
                    }
                    if (held.IsHeld(remaining, Time.deltaTime))
                    {
                        LogRest(target, distance, unreachable: false);
                        return;
                    }
                }

                var velocity = agent.velocity;
                if (remaining > MovingDistance && velocity.LengthSquared() > 0f && agent.isActiveAndEnabled)
                    FaceAlong(velocity);
                planned = agent.SetDestination(position);
                started = true;
                await GameTask.NextFrame(token);
            }
        }
        catch (Exception)
        {
            // cancelled (the agent is going), or the target is gone: the caller checks its own conditions
        }
    }

    /// <summary>
    /// Walks to the place this agent holds and then, once a frame, again, until <paramref name="ready"/> holds
    /// for <paramref name="state"/> after a walk. The place is read afresh on every pass, and a walk during which
    /// the agent was handed another place (a compaction) does not count, so it never stops at a place it no
    /// longer holds. A static <paramref name="ready"/> keeps the wait free of allocations.
    /// </summary>
    [AsyncMethodBuilder(typeof(GameMethodBuilder))]
    protected async ValueTask WalkToPlaceUntil<TState>(TState state, Func<TState, bool> ready, CancellationToken token)
    {
        AISlotComponent? walked;
        do
        {
            walked = targetSlot;
            await MoveToTarget(walked!.transform);
            await GameTask.EndOfFrame(token);
        } while (!ReferenceEquals(walked, targetSlot) || !ready(state));
    }

    /// <summary>Walks to the place this agent holds until that place is one it may act at.</summary>
    protected ValueTask WalkToUsablePlace(CancellationToken token)
        => WalkToPlaceUntil(this, static agent => agent.targetSlot!.IsInteractable(), token);

    /// <summary>
    /// The path this walk planned has been walked to its end (an unreachable target gives a path to the nearest
    /// point that can be reached). A path dropped meanwhile (the agent was given a new place) is planned again.
    /// </summary>
    private bool IsAtPathEnd(bool planned)
        => planned && !m_agent!.hasPath && m_agent.pathStatus != NavMeshPathStatus.PathInvalid;

    /// <summary>
    /// How long a walk has made no headway along its path, whatever holds the agent (another agent on the
    /// spot, or one standing in a narrow way); being pushed about on the spot is no headway.
    /// </summary>
    private struct HeldWatch
    {
        private const float Headway = 0.05f;
        private float best;
        private float seconds;

        public HeldWatch()
        {
            best = float.MaxValue;
            seconds = 0f;
        }

        public bool IsHeld(float remainingDistance, float deltaTime)
        {
            if (remainingDistance < best - Headway)
            {
                Reset(remainingDistance);
                return false;
            }
            seconds += deltaTime;
            return seconds >= HeldSeconds;
        }

        /// <summary>Starts counting afresh, as when the target has moved and the path with it.</summary>
        public void Reset(float remainingDistance)
        {
            best = remainingDistance;
            seconds = 0f;
        }
    }

    /// <summary>Said once per agent: an out-of-reach target as a warning, a crowd holding it up as a note.</summary>
    private void LogRest(Transform target, float distance, bool unreachable)
    {
        if (restLogged) return;
        restLogged = true;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        if (unreachable)
            Debug.LogWarning(string.Format(culture, "{0} came to rest {1:0.00} from '{2}', short of its target; its walk ends there.", gameObject.name, distance, target.name));
        else
            Debug.Log(string.Format(culture, "{0} was held up {1:0.00} from '{2}' by others in the way; its walk ends there.", gameObject.name, distance, target.name));
    }

    public NavMeshAgent? GetAgent() => m_agent;

    public Animator? GetAnimator() => m_animator;

    /// <summary>True while the navigation agent is active and enabled with more than 0.1 of its path left.</summary>
    public bool IsMoving() => m_agent != null && m_agent.isActiveAndEnabled && m_agent.remainingDistance > MovingDistance;

    protected override void OnDestroy() => moveToTargetCancellation?.Cancel();
}
