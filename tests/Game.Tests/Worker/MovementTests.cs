using System.Numerics;
using Engine;
using MERIDAX;

namespace Game.Tests.Worker;

public class MovementTests : WorkerWorld
{
    [Theory]
    [InlineData(0.25f, true, false)]   // exactly on the dead zone: no step
    [InlineData(0.3f, false, false)]   // deflected, but nothing held
    [InlineData(0.3f, true, true)]
    [InlineData(1f, true, true)]
    public void The_joystick_moves_the_worker_past_the_dead_zone_while_held_and_drives_the_walk(float length, bool touching, bool moves)
    {
        Boot();
        var touch = ScriptTouch();
        var start = Position;
        touch.Direction = new Vector2(0f, length);
        touch.Touching = touching;
        Step();

        Assert.Equal(moves, View.IsMoving());
        Assert.Equal(length * 2.5f, Animator.GetFloat("Speed"), 5);
        float expected = moves ? Tuning.PlayerSpeed * length * Frame : 0f;
        Assert.Equal(expected, Position.Z - start.Z, 4);
        Assert.Equal(start.X, Position.X, 5);
    }

    [Fact]
    public void The_step_goes_along_the_old_facing_and_then_the_worker_turns_at_once()
    {
        Boot();
        var touch = ScriptTouch();
        var start = Position;
        touch.Direction = new Vector2(1f, 0f); // to the right while facing +z
        touch.Touching = true;
        Step();
        Assert.Equal(Tuning.PlayerSpeed * Frame, Position.Z - start.Z, 4);
        Assert.Equal(start.X, Position.X, 5);
        Assert.Equal(Vector3.UnitX, View.transform.forward, new Vector3Tolerance(1e-5f));

        Step();
        Assert.Equal(Tuning.PlayerSpeed * Frame, Position.X - start.X, 4);
    }

    [Fact]
    public void A_camera_tour_freezes_the_worker_and_its_position_fix_but_keeps_its_flags()
    {
        Boot();
        var touch = ScriptTouch();
        touch.Direction = new Vector2(0f, 1f);
        touch.Touching = true;
        Step();
        Assert.True(View.IsMoving());
        Assert.False(Animator.GetBool("IsCarry"));

        SetCameraMoving(true);
        View.GetBoxes().Add(new GameObject("Box").AddComponent<BoxComponent>());
        var outside = new Vector3(20f, 0f, -5f);
        View.transform.position = outside;
        Step(10);
        Assert.Equal(outside, Position);
        Assert.Equal(0f, Animator.GetFloat("Speed"));
        Assert.True(View.IsMoving());
        Assert.False(Animator.GetBool("IsCarry"));

        SetCameraMoving(false);
        touch.Touching = false;
        Step();
        Assert.False(View.IsMoving());
        Assert.True(Animator.GetBool("IsCarry"));
        Assert.NotEqual(outside, Position); // held on the walkable area again
    }

    [Theory]
    [InlineData(1f, 1f, 1.768f)]   // diagonally into the wall: the x part is taken back, z slides on
    [InlineData(1f, 0f, 0f)]       // straight into it: the worker stands at the edge
    public void Walking_into_a_wall_along_z_slides_along_it(float x, float z, float slide)
    {
        Boot();
        var touch = ScriptTouch();
        // beside shelf 2, clear of the cash box in the front-right corner
        View.transform.position = new Vector3(4.8f, 0f, -5.0f);
        Step();
        touch.Direction = Vector2.Normalize(new Vector2(x, z));
        touch.Touching = true;
        Step(30);

        // the right wall's inner face is at x = 6; the walkable area keeps the agent radius from it
        float edge = Position.X;
        Assert.InRange(edge, 5.5f, 5.8f);
        // the first frame steps along the old facing (+z) before the turn
        float firstStep = Tuning.PlayerSpeed * Frame;
        Assert.Equal(-5.0f + firstStep + slide * 29f / 30f, Position.Z, 1);
        Step(10);
        Assert.Equal(edge, Position.X, 4);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.5f)] // a hitch: 2.5 m in one frame, more than the shelf is deep
    [InlineData(2f)]
    public void A_long_frame_walks_the_worker_up_to_a_shelf_but_not_through_it(float frame)
    {
        Boot(counter: 3);
        var touch = ScriptTouch();
        var body = Shelf(0).transform.Find("Bought/Body/Base")!.gameObject.GetComponent<Collider>()!.bounds;
        View.transform.position = new Vector3(body.center.X, 0f, body.min.Z - 0.8f);
        Step();
        touch.Direction = new Vector2(0f, 1f);
        touch.Touching = true;
        Rt.Step(frame);

        // held at the walkable edge in front of the shelf, the agent radius away from it
        Assert.InRange(Position.Z, body.min.Z - 0.6f, body.min.Z - 0.2f);
        Assert.Equal(body.center.X, Position.X, 3);
    }

    [Theory]
    [InlineData(20f, 0f, -5f, 0f, 0f, -5f)]     // x taken back to the start value of lastPosition, 0
    [InlineData(-20f, 0f, -6.5f, 0f, 0f, -6.5f)]
    [InlineData(6.5f, 0.5f, 9.5f, 5.65f, 0f, 7.65f)] // neither: onto the nearest walkable point, its height too
    [InlineData(30f, 0f, 30f, 30f, 0f, 30f)]    // nothing within 5 units: left where it is
    public void The_position_fix_starts_from_last_position_at_the_origin(float x, float y, float z, float ex, float ey, float ez)
    {
        Boot(beforeStart: view => view.transform.position = new Vector3(x, y, z));
        Assert.Equal(new Vector3(x, y, z), Position); // no fix before the game starts
        Step();
        // the walkable area is a grid of 0.15 m cells
        Assert.InRange(Position.X, ex - 0.1f, ex + 0.1f);
        Assert.Equal(ey, Position.Y, 3);
        Assert.InRange(Position.Z, ez - 0.1f, ez + 0.1f);
    }

    [Fact]
    public void The_level_joystick_walks_the_worker_by_keys_and_by_a_drag()
    {
        Boot();
        var start = Position;
        Input[KeyCode.W] = true;
        Step(30);
        Assert.True(View.IsMoving());
        Assert.Equal(2.5f, Animator.GetFloat("Speed"));
        Assert.Equal(Tuning.PlayerSpeed * 30 * Frame, Position.Z - start.Z, 2);
        Input[KeyCode.W] = false;
        Step();
        Assert.False(View.IsMoving());
        Assert.Equal(0f, Animator.GetFloat("Speed"));

        // a press shows the base under the finger; dragging right steers right
        var centre = Input.ScreenSize / 2;
        Input.PointerPosition = centre;
        Input.PointerButtons[0] = true;
        Step();
        var before = Position;
        Input.PointerPosition = centre + new Vector2(300f, 0f);
        Step(20);
        Assert.True(View.IsMoving());
        Assert.True(Position.X - before.X > 1f);
        Assert.Equal(Vector3.UnitX, View.transform.forward, new Vector3Tolerance(1e-4f));
        Input.PointerButtons[0] = false;
        Step();
        Assert.False(View.IsMoving());
    }
}

internal sealed class Vector3Tolerance : IEqualityComparer<Vector3>
{
    private readonly float m_tolerance;

    public Vector3Tolerance(float tolerance) => m_tolerance = tolerance;

    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= m_tolerance;

    public int GetHashCode(Vector3 v) => 0;
}
