/*
 * Wires a TouchManager to a Joystick in a small scene and checks how keys and the pointer button
 * become touch state. The constructor builds the scene and runs one frame. The tests then write to
 * the manual input and call Frame, which advances the runtime before it reads the three flags.
 * Down and up edges last a single frame, so an added or dropped Frame call shifts what the next
 * assertion sees.
 */
using System.Numerics;
using Engine;
using MERIDAX;

namespace Game.Tests.Worker;

public class TouchManagerTests : IDisposable
{
    private readonly Runtime m_rt = Runtime.Create(1);
    private readonly InputState m_input;
    private readonly TouchManager m_touch;
    private readonly Joystick m_joystick;

    public TouchManagerTests()
    {
        m_input = m_rt.GetService<InputSystem>().Manual;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var stick = new GameObject("Joystick");
        stick.transform.SetParent(canvas.transform, false);
        stick.AddComponent<RectTransform>();
        m_joystick = stick.AddComponent<Joystick>();
        // Created detached so the joystick reference is in place before the manager is adopted
        // into the scene and woken.
        var manager = GameObject.CreateDetached("TouchManager");
        m_touch = manager.AddComponent<TouchManager>();
        Authored.Set(m_touch, "m_variableJoystick", m_joystick);
        m_rt.Adopt(manager, m_rt.ActiveScene);
        m_rt.WakeTree(manager);
        m_rt.Step(1f / 60f);
    }

    /// <summary>
    /// xUnit constructs the class anew for each test, so this ends that test's own runtime.
    /// </summary>
    public void Dispose() => m_rt.Quit();

    private (bool Touching, bool Down, bool Up) Frame()
    {
        m_rt.Step(1f / 60f);
        return (m_touch.IsTouching(), m_touch.IsTouchDown(), m_touch.IsTouchUp());
    }

    [Fact]
    public void The_steering_keys_count_as_a_held_touch_with_their_edges()
    {
        m_input[KeyCode.W] = true;
        Assert.Equal((true, true, false), Frame());
        Assert.Equal((true, false, false), Frame());
        Assert.Equal(new Vector2(0, 1), m_touch.GetJoystickDirection());

        // a second key held while the first goes up keeps the touch
        m_input[KeyCode.RightArrow] = true;
        // Passes one frame with both keys down, so W is released while the arrow already holds the
        // touch.
        Frame();
        m_input[KeyCode.W] = false;
        Assert.Equal((true, false, false), Frame());
        m_input[KeyCode.RightArrow] = false;
        Assert.Equal((false, false, true), Frame());
        Assert.Equal((false, false, false), Frame());
    }

    [Fact]
    public void Keys_do_not_touch_while_the_joystick_is_off_or_deaf_to_keys()
    {
        m_touch.ChangeJoystickState(false);
        Assert.False(m_joystick.gameObject.activeSelf);
        m_input[KeyCode.D] = true;
        Assert.Equal((false, false, false), Frame());
        Assert.Equal(Vector2.Zero, m_touch.GetJoystickDirection());

        m_touch.ChangeJoystickState(true);
        // D is still held from above, so enabling the joystick alone gives the down edge.
        Assert.Equal((true, true, false), Frame());
        Assert.Equal(1f, m_touch.GetJoystickHorizontal());
        Assert.Equal(0f, m_touch.GetJoystickVertical());

        // D stays down here too; the up edge comes from the flag.
        m_joystick.keyboard = false;
        Assert.Equal((false, false, true), Frame());
    }

    [Fact]
    public void The_pointer_button_gives_touch_edges_and_its_motion_the_touch_velocity()
    {
        m_input.PointerPosition = new Vector2(100, 100);
        Frame();
        // The pointer rests during this second frame, hence the zero velocity.
        Frame();
        Assert.Equal(0f, m_touch.GetTouchVelocity(false));

        m_input.PointerButtons[0] = true;
        m_input.PointerPosition = new Vector2(130, 60); // 30 right, 40 down the screen: up in pointer space
        Assert.Equal((true, true, false), Frame());
        // The length of the move, sqrt(30² + 40²) = 50, not divided by the frame time; passing
        // true gives 1 instead.
        Assert.Equal(50f, m_touch.GetTouchVelocity(false), 3);
        Assert.Equal(1f, m_touch.GetTouchVelocity(true));

        m_input.PointerButtons[0] = false;
        Assert.Equal((false, false, true), Frame());
        Assert.Equal(0f, m_touch.GetTouchVelocity(false));
        Assert.Equal(Vector3.Zero, m_touch.GetTouchDirection(true));
    }
}
