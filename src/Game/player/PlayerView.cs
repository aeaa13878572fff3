using System.Numerics;
using Engine;

namespace MERIDAX;

/// <summary>
/// The worker: walks by the joystick, is held on the walkable area by a cheap position fix, carries a stack
/// of boxes on its stack places and shows the take timer. What it does inside the fixtures' trigger areas
/// is in the other half of this class.
/// </summary>
public partial class PlayerView : BaseView
{
    private const float JoystickDeadZone = 0.25f;
    private const float AnimatorSpeedFactor = 2.5f;
    private const float FallbackSampleRadius = 5f;
    // shorter than any obstacle's footprint on the walkable map (the agent radius on both sides of it at least)
    private const float MaxStepLength = 0.25f;

#pragma warning disable CS0414 // authored so the worker's body has contacts; nothing reads it
    [SerializeField] private Rigidbody? m_rigidbody = null;
#pragma warning restore CS0414
    [SerializeField] private Animator? m_animator;
    [SerializeField] private Image? m_timerImage;
    [SerializeField] private CanvasGroup? m_timerCanvasGroup;
    [SerializeField] private BoxSlotComponent?[] m_boxSlots = Array.Empty<BoxSlotComponent?>();

    private bool isMoving;
    private bool isCanInteract = true;
    private bool isRayonFilling;
    private bool isCourierFilling;
    private bool isBoxCollecting;
    private Vector3 lastPosition = Vector3.Zero;
    private CancellationTokenSource? fillRayonCancellation;
    // the shelf the running fill serves: leaving another shelf's area must not cancel it
    private RayonComponent? fillRayonTarget;
    private CancellationTokenSource? fillCourierCancellation;
    private CancellationTokenSource? collectBoxCancellation;
    private readonly List<BoxComponent> boxes = new();

    // the tween ids, made once: the instance id never changes
    private string? slotFixId;
    private string? hudTimerId;

    private PlayerController? Controller => GetController<PlayerController>();

    private bool IsCanMove()
    {
        var controller = Controller;
        return controller != null && controller.IsCanMove();
    }

    protected override void Update()
    {
        Movement();
        FixPosition();
        FixSlotPosition();
    }

    private void Movement()
    {
        if (!IsCanMove())
        {
            SetAnimatorSpeed(0f);
            return;
        }

        var touch = TouchManager.Instance;
        var d = touch.GetJoystickDirection();
        var dir = new Vector3(d.X, 0f, d.Y);
        float m = dir.Length();
        isMoving = m > JoystickDeadZone && touch.IsTouching();

        if (isMoving)
        {
            var t = transform;
            float speed = BootstrapManager.Instance.GetGameSettings().PlayerSpeed;
            // the step goes along the facing from before this frame's turn; a long frame goes in pieces, each
            // held on the walkable area, so that no step carries the worker through an obstacle
            var step = t.forward * (speed * m * Time.deltaTime);
            int pieces = Math.Max(1, (int)MathF.Ceiling(step.Length() / MaxStepLength));
            var piece = step / pieces;
            for (int i = 0; i < pieces; i++)
            {
                if (i > 0) FixPosition();
                t.Translate(piece, Space.World);
            }
            t.rotation = MathEx.LookRotation(dir, Vector3.UnitY);
        }

        if (m_animator != null)
        {
            m_animator.SetBool(CommonTypes.ANIMATOR_IS_CARRY, IsHasBox());
            m_animator.SetFloat(CommonTypes.ANIMATOR_SPEED, m * AnimatorSpeedFactor);
        }
    }

    private void SetAnimatorSpeed(float value)
    {
        if (m_animator != null) m_animator.SetFloat(CommonTypes.ANIMATOR_SPEED, value);
    }

    /// <summary>
    /// Keeps the worker on the walkable area without an agent: a step that leaves it is taken back along
    /// one world axis at a time, so the worker slides along an edge on the free axis.
    /// </summary>
    private void FixPosition()
    {
        if (!IsCanMove()) return;

        var t = transform;
        var p = t.position;
        Span<Vector3> candidates = stackalloc Vector3[3];
        candidates[0] = p;
        candidates[1] = new Vector3(lastPosition.X, p.Y, p.Z);
        candidates[2] = new Vector3(p.X, p.Y, lastPosition.Z);
        foreach (var candidate in candidates)
        {
            if (!NavMesh.SamplePosition(candidate, out _, CommonTypes.NAVMESH_FIX_POSITION_THRESHOLD)) continue;
            t.position = candidate;
            lastPosition = candidate;
            return;
        }

        if (NavMesh.SamplePosition(p, out var hit, FallbackSampleRadius)) t.position = hit.position;
    }

    /// <summary>Shifts the stack sideways while it holds two or more boxes.</summary>
    private void FixSlotPosition()
        => BoxSlotComponent.ShiftStack(m_boxSlots, boxes.Count, slotFixId ??= string.Format("{0}_SlotFix", GetInstanceID()));

    /// <summary>Puts a box on top of the stack, or destroys it when every stack place is taken.</summary>
    public void AddBox(BoxComponent box)
    {
        if (!BoxSlotComponent.Stack(boxes, m_boxSlots, box)) return;
        SoundManager.Instance.Play(CommonTypes.SFX_TAKE);
        VibrationManager.Instance.Haptic(EHapticType.HeavyImpact);
    }

    private string HudTimerId => hudTimerId ??= string.Format("{0}_{1}", GetInstanceID(), CommonTypes.HUD_TIMER_TWEEN_KEY);

    /// <summary>Shows the take timer and fills it from where it stands to full in <paramref name="duration"/> seconds.</summary>
    public void StartHUDTimer(float duration) => HudTimer.Start(m_timerImage, m_timerCanvasGroup, HudTimerId, duration);

    /// <summary>Stops, empties and hides the take timer.</summary>
    public void StopHUDTimer() => HudTimer.Stop(m_timerImage, m_timerCanvasGroup, HudTimerId);

    public List<BoxComponent> GetBoxes() => boxes;

    public BoxSlotComponent?[] GetBoxSlots() => m_boxSlots;

    public bool IsMoving() => isMoving;

    public bool IsHasBox() => boxes.Count > 0;

    public bool IsCanInteract() => isCanInteract;

    protected override void OnDestroy()
    {
        fillRayonCancellation?.Cancel();
        fillCourierCancellation?.Cancel();
        collectBoxCancellation?.Cancel();
        base.OnDestroy();
    }
}
