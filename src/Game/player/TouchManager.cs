using System.Numerics;
using Engine;

namespace MERIDAX;

/// <summary>
/// Input facade of the level: the on-screen joystick and the primary pointer.
/// On the desktop the joystick's steering keys (WASD, arrows) stand in for a held touch, so
/// <see cref="IsTouching"/>, <see cref="IsTouchDown"/> and <see cref="IsTouchUp"/> also follow them
/// while the joystick is active and listens to keys; a finger on a phone gives the same answers.
/// </summary>
public class TouchManager : Singleton<TouchManager>
{
    [SerializeField] private Joystick? m_variableJoystick;

    private float touchVelocity;
    private Vector3 lastTouchPosition;
    private bool touching;
    private bool wasTouching;
    private int sampledFrame = -1;

    private static readonly KeyCode[] s_steeringKeys =
    {
        KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D,
        KeyCode.UpArrow, KeyCode.LeftArrow, KeyCode.DownArrow, KeyCode.RightArrow,
    };

    protected override void Update()
    {
        Sample();
        touchVelocity = GetTouchDirection(false).Length();
        lastTouchPosition = Input.mousePosition;
    }

    public virtual void ChangeJoystickState(bool state)
    {
        var joystick = GetVariableJoystick();
        if (joystick != null) joystick.gameObject.SetActive(state);
    }

    public virtual float GetJoystickHorizontal() => GetVariableJoystick()?.Horizontal ?? 0f;

    public virtual float GetJoystickVertical() => GetVariableJoystick()?.Vertical ?? 0f;

    public virtual Vector2 GetJoystickDirection()
    {
        var joystick = GetVariableJoystick();
        return joystick == null ? Vector2.Zero : new Vector2(joystick.Horizontal, joystick.Vertical);
    }

    /// <summary>The joystick control; absent when none is authored or it was destroyed.</summary>
    public virtual Joystick? GetVariableJoystick() => m_variableJoystick != null ? m_variableJoystick : null;

    public virtual float GetTouchVelocity(bool isNormalized)
        => isNormalized ? Math.Clamp(touchVelocity, 0f, 1f) : MathF.Max(0f, touchVelocity);

    public virtual Vector3 GetTouchDirection(bool isNormalized)
    {
        var delta = Input.mousePosition - lastTouchPosition;
        if (!isNormalized) return delta;
        return delta == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(delta);
    }

    public virtual bool IsTouching()
    {
        Sample();
        return touching;
    }

    public virtual bool IsTouchUp()
    {
        Sample();
        return wasTouching && !touching;
    }

    public virtual bool IsTouchDown()
    {
        Sample();
        return touching && !wasTouching;
    }

    /// <summary>Takes this frame's touch state once, keeping the last frame's for the edges.</summary>
    private void Sample()
    {
        int frame = Time.frameCount;
        if (frame == sampledFrame) return;
        // the frame hook samples every frame, so a gap means this is the first sample
        wasTouching = sampledFrame == frame - 1 && touching;
        touching = Input.GetMouseButton(0) || KeysSteer();
        sampledFrame = frame;
    }

    /// <summary>Whether a steering key of the joystick is held.</summary>
    private bool KeysSteer()
    {
        var joystick = GetVariableJoystick();
        if (joystick == null || !joystick.isActiveAndEnabled || !joystick.keyboard) return false;
        foreach (var key in s_steeringKeys)
        {
            if (Input.GetKey(key)) return true;
        }
        return false;
    }
}
