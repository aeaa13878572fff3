using System.Numerics;
using Engine;

namespace Showcase;

/// <summary>
/// The demo's stand-in worker: walks by the on-screen joystick (which WASD and the arrow keys also steer) and
/// turns to where it goes; without a joystick the keys steer it directly. Up on the stick is forward (+z).
/// </summary>
public sealed class DemoPlayer : Component
{
    public float speed = 5f;
    public float turnSpeed = 720f;
    /// <summary>Half the side of the square the player stays in.</summary>
    public float bounds = 11f;
    public Joystick? joystick;

    public Vector3 Velocity { get; private set; }

    protected override void Update()
    {
        Vector3 dir;
        if (joystick != null) dir = new Vector3(joystick.Horizontal, 0f, joystick.Vertical);
        else
        {
            float x = Axis(KeyCode.D, KeyCode.RightArrow) - Axis(KeyCode.A, KeyCode.LeftArrow);
            float z = Axis(KeyCode.W, KeyCode.UpArrow) - Axis(KeyCode.S, KeyCode.DownArrow);
            dir = new Vector3(x, 0f, z);
        }
        if (dir.LengthSquared() > 1f) dir = Vector3.Normalize(dir);
        Velocity = dir * speed;
        var t = transform;
        var p = t.position + Velocity * Time.deltaTime;
        p.X = Math.Clamp(p.X, -bounds, bounds);
        p.Z = Math.Clamp(p.Z, -bounds, bounds);
        t.position = p;
        if (dir.LengthSquared() > 0f)
            t.rotation = MathEx.RotateTowards(t.rotation, MathEx.LookRotation(dir), turnSpeed * Time.deltaTime);
    }

    private static float Axis(KeyCode a, KeyCode b) => Input.GetKey(a) || Input.GetKey(b) ? 1f : 0f;
}
