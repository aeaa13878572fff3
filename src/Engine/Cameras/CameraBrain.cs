namespace Engine;

/// <summary>
/// Chooses the live virtual camera in the cameras phase and moves the render camera (<see cref="Camera.main"/>)
/// to it: the highest priority among the active virtual cameras wins, ties going to the one enabled or
/// re-prioritised most recently (enabling is noticed at the next camera update). A change of live camera
/// blends over the render camera's <see cref="Camera.blendTime"/> in real time, in its
/// <see cref="Camera.blendStyle"/>; a change in the middle of a blend starts from the view as it is then.
/// The first live camera is cut to. Without any active virtual camera the render camera is left alone.
/// </summary>
public sealed class CameraBrain : IRuntimeService
{
    private readonly List<VirtualCamera> m_cameras = new();
    private long m_stamps;
    private VirtualCamera? m_live;
    private VirtualCamera? m_blendFrom;
    private CameraState m_fromState;
    private float m_blendElapsed;
    private float m_blendDuration;
    private CameraBlendStyle m_blendStyle;
    private bool m_blending;

    public void Attach(Runtime runtime) => runtime.AddSystemHandler(FramePhase.Cameras, this, Update);

    /// <summary>The live virtual camera after the last update, or null.</summary>
    public VirtualCamera? ActiveVirtualCamera => EngineObject.IsAlive(m_live) ? m_live : null;

    public bool IsBlending => m_blending;

    /// <summary>Progress of the running blend from 0 to 1 (1 when not blending).</summary>
    public float BlendProgress => m_blending && m_blendDuration > 0f ? MathEx.Clamp01(m_blendElapsed / m_blendDuration) : 1f;

    /// <summary>The pose given to the render camera at the last update.</summary>
    public CameraState Output { get; private set; }

    internal long NextStamp() => ++m_stamps;

    internal void Register(VirtualCamera camera)
    {
        if (!m_cameras.Contains(camera)) m_cameras.Add(camera);
    }

    internal void Unregister(VirtualCamera camera) => m_cameras.Remove(camera);

    private void Update()
    {
        float dt = Time.unscaledDeltaTime;
        VirtualCamera? best = null;
        foreach (var vc in m_cameras)
        {
            bool active = vc.isActiveAndEnabled;
            if (!active)
            {
                vc.m_seenActive = false;
                continue;
            }
            bool justActivated = !vc.m_seenActive;
            if (justActivated)
            {
                vc.m_seenActive = true;
                vc.m_stamp = NextStamp();
            }
            vc.UpdateState(dt, justActivated);
            if (best is null || vc.Priority > best.Priority || (vc.Priority == best.Priority && vc.m_stamp > best.m_stamp)) best = vc;
        }

        var camera = Camera.main;
        if (best is null)
        {
            m_live = null;
            m_blending = false;
            return;
        }

        if (best != m_live)
        {
            bool first = m_live is null && !m_blending;
            float duration = camera?.blendTime ?? 0f;
            var style = camera?.blendStyle ?? CameraBlendStyle.Cut;
            if (first || style == CameraBlendStyle.Cut || duration <= 0f)
            {
                m_blending = false;
            }
            else
            {
                // blend from the view as it is now; a live outgoing camera keeps moving during the blend
                m_fromState = Output;
                m_blendFrom = m_blending ? null : m_live;
                m_blendElapsed = 0f;
                m_blendDuration = duration;
                m_blendStyle = style;
                m_blending = true;
            }
            m_live = best;
        }
        else if (m_blending)
        {
            m_blendElapsed += dt;
            if (m_blendElapsed >= m_blendDuration) m_blending = false;
        }

        var target = best.State;
        if (m_blending)
        {
            if (EngineObject.IsAlive(m_blendFrom) && m_blendFrom.isActiveAndEnabled) m_fromState = m_blendFrom.State;
            float t = m_blendElapsed / m_blendDuration;
            float w = m_blendStyle == CameraBlendStyle.Linear ? t : t * t * (3f - 2f * t);
            Output = CameraState.Lerp(m_fromState, target, w);
        }
        else Output = target;

        if (camera != null)
        {
            var ct = camera.transform;
            ct.SetPositionAndRotation(Output.position, Output.rotation);
            camera.fieldOfView = Output.fieldOfView;
        }
    }
}
