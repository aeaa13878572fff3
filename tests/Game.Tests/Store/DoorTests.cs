/*
 * Tests a double door that opens while counted walkers stand in its trigger area and closes when
 * none is left. The constructor builds the door with two leaves under one root, and the tests
 * teleport tagged walkers in and out, then check the counter and the yaw of both leaves. The
 * counter is checked after a couple of frames, while the angles need a longer run for the swing to
 * finish.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Store;

public class DoorTests : IDisposable
{
    /// <summary>
    /// Set by its initializer, so the world exists before the constructor body creates objects in
    /// it.
    /// </summary>
    private readonly StoreWorld m_world = new();
    private readonly DoorComponent m_door;
    private readonly Transform m_left;
    private readonly Transform m_right;

    public DoorTests()
    {
        var root = new GameObject("Door");
        m_left = new GameObject("Left").transform;
        m_left.SetParent(root.transform, false);
        m_right = new GameObject("Right").transform;
        m_right.SetParent(root.transform, false);
        // The trigger sits on the root and not on a leaf, so the area does not turn with the
        // doors. It is 2 deep, reaching 1 to each side of the origin.
        var area = root.AddComponent<BoxCollider>();
        area.isTrigger = true;
        area.size = new Vector3(4f, 2f, 2f);
        m_door = root.AddComponent<DoorComponent>().With("m_leftDoor", m_left).With("m_rightDoor", m_right);
    }

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Makes a walker outside the area, 10 away along Z. The tag decides whether the door counts
    /// it, while the body and collider let the trigger notice it.
    /// </summary>
    private GameObject Walker(string tag)
    {
        var go = new GameObject(tag) { tag = tag };
        go.transform.position = new Vector3(0f, 0f, -10f);
        go.AddComponent<Rigidbody>();
        go.AddComponent<CapsuleCollider>();
        return go;
    }

    /// <summary>
    /// Jumps the walker to the middle of the area or back out, then runs two frames so the trigger
    /// can register the change before the counter is read.
    /// </summary>
    private void Move(GameObject walker, bool inside)
    {
        walker.transform.position = new Vector3(0f, 0f, inside ? 0f : -10f);
        m_world.Rt.RunFrames(2);
    }

    /// <summary>
    /// Wrapped so that the open left leaf reads -90 and not 270, the same angle.
    /// </summary>
    private float LeftYaw => MathEx.WrapAngle(m_left.localEulerAngles.Y);
    private float RightYaw => MathEx.WrapAngle(m_right.localEulerAngles.Y);

    [Fact]
    public void The_door_stays_open_until_the_last_walker_leaves()
    {
        var a = Walker("Customer");
        var b = Walker("Player");

        Move(a, true);
        Move(b, true);
        Assert.Equal(2, m_door.Counter);
        m_world.Rt.RunFor(0.6f);
        Assert.Equal((-90f, 90f), (LeftYaw, RightYaw), new ToleranceComparer(0.01f));

        // One of two walkers leaves, so the counter falls from 2 to 1 and the door must remain
        // fully open after time enough to close.
        Move(a, false);
        m_world.Rt.RunFor(0.6f);
        Assert.Equal(1, m_door.Counter);
        Assert.Equal(-90f, LeftYaw, 2);

        Move(b, false);
        m_world.Rt.RunFor(0.6f);
        Assert.Equal(0, m_door.Counter);
        Assert.Equal((0f, 0f), (LeftYaw, RightYaw), new ToleranceComparer(0.01f));
    }

    /// <summary>
    /// Destroying and switching off are separate cases because only a walker that was switched off
    /// can come back.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_walker_gone_inside_the_area_is_no_longer_counted(bool destroyed)
    {
        // a customer held up in the doorway past its last try vanishes where it stands: no exit comes for it
        var gone = Walker("Customer");
        var other = Walker("Player");
        Move(gone, true);
        Move(other, true);
        if (destroyed) EngineObject.Destroy(gone);
        else gone.SetActive(false);
        m_world.Rt.RunFrames(2);
        // The count fell from 2 to 1 without an exit, so the walker that left normally below
        // brings it to exactly 0 and the door can close.
        Assert.Equal(1, m_door.Counter);

        Move(other, false);
        m_world.Rt.RunFor(0.6f);
        Assert.Equal(0, m_door.Counter);
        Assert.Equal((0f, 0f), (LeftYaw, RightYaw), new ToleranceComparer(0.01f));

        // the last one inside gone: the door closes without anyone leaving
        var last = Walker("Customer");
        Move(last, true);
        EngineObject.Destroy(last);
        m_world.Rt.RunFor(0.6f);
        Assert.Equal(0, m_door.Counter);
        Assert.Equal((0f, 0f), (LeftYaw, RightYaw), new ToleranceComparer(0.01f));

        // A destroyed walker cannot be switched on again, so that case ends here. The other one
        // still stands at the centre of the area.
        if (destroyed) return;
        // switched on again inside, it is counted again
        gone.SetActive(true);
        m_world.Rt.RunFrames(2);
        Assert.Equal(1, m_door.Counter);
    }

    [Fact]
    public void Walkers_with_other_tags_are_not_counted()
    {
        var courier = Walker("Courier");
        var box = Walker("Untagged");

        // Both are inside together and stay there, so the door has had the full swing time and
        // still must not have moved.
        Move(courier, true);
        Move(box, true);
        m_world.Rt.RunFor(0.6f);

        Assert.Equal(0, m_door.Counter);
        Assert.Equal(0f, LeftYaw, 3);
    }

    /// <summary>
    /// Compares a pair of angles in one assert, since the swing may end a rounding error away from
    /// the exact value.
    /// </summary>
    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) x, (float, float) y)
            => MathF.Abs(x.Item1 - y.Item1) <= tolerance && MathF.Abs(x.Item2 - y.Item2) <= tolerance;

        /// <summary>
        /// Pairs that differ slightly can still count as equal, and equal values need equal hashes,
        /// so one constant serves all.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
