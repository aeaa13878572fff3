using System.Numerics;

namespace Engine;

/// <summary>
/// A camera pose the render camera can take. The live one is the active virtual camera of the highest
/// <see cref="Priority"/>; among equals, the one enabled or given its priority most recently
/// (<see cref="CameraBrain"/>). With <see cref="Follow"/> it sits at the target plus
/// <see cref="followOffset"/> (world axes); with <see cref="LookAt"/> it turns to the target; otherwise its
/// own transform is the pose. The computed pose is written back into its transform.
/// A follow camera given <see cref="boundsMin"/> and <see cref="boundsMax"/> frames that ground rectangle
/// instead: it keeps its own turn, looks at the target from <see cref="followOffset"/>'s distance and stops
/// following where the ground in view would leave the rectangle; with <see cref="fitBoundsWidth"/> its distance
/// is the one at which the rectangle's width fills the bottom of the view, whatever the window's shape, and with
/// <see cref="fitBoundsDepth"/> it comes no further back than the distance at which the view spans the
/// rectangle's depth.
/// </summary>
public sealed class VirtualCamera : Component
{
    [SerializeField] private int m_priority = 10;
    [SerializeField] private Transform? m_follow;
    [SerializeField] private Transform? m_lookAt;

    public Vector3 followOffset = new(0f, 6f, -7f);

    /// <summary>Vertical field of view in degrees given to the render camera while this one is live.</summary>
    public float fieldOfView = 60f;

    /// <summary>Seconds the position takes to catch up with a moving follow target; 0 keeps it rigid.</summary>
    public float followDamping;

    /// <summary>Corners (x, z) of the ground a follow camera keeps in view; none while max is not above min.</summary>
    public Vector2 boundsMin;
    public Vector2 boundsMax;

    /// <summary>Stands the camera at the distance that fits the bounds' width across the bottom of the view.</summary>
    public bool fitBoundsWidth;

    /// <summary>
    /// Keeps the camera no further back than the distance at which the view spans the bounds' depth. In a tall
    /// window the fitted width would show far more ground than the bounds hold, all of it small; this brings the
    /// view nearer, and it follows the target across instead.
    /// </summary>
    public bool fitBoundsDepth;

    internal long m_stamp;
    internal bool m_seenActive;
    internal bool m_hasState;
    private CameraState m_state;

    public int Priority
    {
        get => m_priority;
        set
        {
            m_priority = value;
            if (Runtime.HasCurrent) m_stamp = Runtime.Current.GetService<CameraBrain>().NextStamp();
        }
    }

    public Transform? Follow
    {
        get => m_follow;
        set => m_follow = value;
    }

    public Transform? LookAt
    {
        get => m_lookAt;
        set => m_lookAt = value;
    }

    /// <summary>The pose computed at the last camera update.</summary>
    public CameraState State => m_state;

    /// <summary>True while this is the camera the brain shows (or blends to).</summary>
    public bool IsLive => Runtime.HasCurrent && Runtime.Current.TryGetService<CameraBrain>()?.ActiveVirtualCamera == this;

    protected internal override void Awake() => Runtime.Current.GetService<CameraBrain>().Register(this);

    protected internal override void OnDestroy()
    {
        if (Runtime.HasCurrent) Runtime.Current.TryGetService<CameraBrain>()?.Unregister(this);
    }

    /// <summary>Computes this frame's pose; <paramref name="snap"/> skips damping (first frame live).</summary>
    internal void UpdateState(float dt, bool snap)
    {
        var t = transform;
        var position = t.position;
        if (m_follow != null && m_follow.gameObject)
        {
            var desired = Framed(m_follow.position, t.rotation) ?? m_follow.position + followOffset;
            position = snap || followDamping <= 0f || !m_hasState
                ? desired
                : Vector3.Lerp(m_state.position, desired, 1f - MathF.Exp(-dt / followDamping));
            t.position = position;
        }
        var rotation = t.rotation;
        if (m_lookAt != null && m_lookAt.gameObject)
        {
            var dir = m_lookAt.position - position;
            if (dir.LengthSquared() > 1e-10f)
            {
                rotation = MathEx.LookRotation(dir, Vector3.UnitY);
                t.rotation = rotation;
            }
        }
        m_state = new CameraState(position, rotation, fieldOfView);
        m_hasState = true;
    }

    /// <summary>The position that frames the bounds with <paramref name="target"/> in view; null without bounds.</summary>
    private Vector3? Framed(Vector3 target, Quaternion rotation)
    {
        if (boundsMax.X <= boundsMin.X || boundsMax.Y <= boundsMin.Y) return null;
        var screen = Input.screenSize;
        float aspect = screen.Y > 0f ? screen.X / screen.Y : 16f / 9f;
        var framing = new CameraFraming(rotation, fieldOfView, aspect);
        if (!framing.IsValid) return null;
        float distance = fitBoundsWidth ? framing.DistanceToFit(boundsMax.X - boundsMin.X) : followOffset.Length();
        if (fitBoundsDepth) distance = MathF.Min(distance, framing.DistanceToFitDepth(boundsMax.Y - boundsMin.Y));
        return framing.Position(framing.Focus(target, distance, boundsMin, boundsMax), distance);
    }
}
