/*
 * Tests how a carried box follows its place in a stack, from the ramp of its speeds to its
 * fade-out. Each test builds places and boxes through StoreWorld, ties a box to a place with
 * Initialize, then advances the runtime and compares transforms or speeds. Nothing moves between
 * runs, so each check sees the state at the end of the last one.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Store;

public class BoxTests : IDisposable
{
    private readonly StoreWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Full speed is 12 for position and 8 for rotation, divided by the place number counted from
    /// 1. The fourth place gives 12 / 4 = 3 and 8 / 4 = 2, the second gives 6 and 4.
    /// </summary>
    [Fact]
    public void Rates_start_from_rest_and_ramp_in_0_25_s_to_the_base_rates_divided_by_the_place_number()
    {
        var stack = m_world.Stack(4, new Vector3(5f, 0f, 5f));
        var bottom = m_world.Box(Vector3.Zero);
        var fourth = m_world.Box(Vector3.Zero);

        bottom.Initialize(stack[0], false);
        fourth.Initialize(stack[3], false);
        Assert.Equal((0f, 0f), (bottom.PositionSpeed, bottom.RotationSpeed));

        // Still inside the 0.25 s ramp, so the speed must lie strictly between rest and 12.
        m_world.Rt.RunFor(0.1f);
        Assert.InRange(bottom.PositionSpeed, 0.1f, 11.9f);

        // 0.3 s in total, past the end of the ramp.
        m_world.Rt.RunFor(0.2f);
        Assert.Equal((12f, 8f), (bottom.PositionSpeed, bottom.RotationSpeed));
        Assert.Equal((3f, 2f), (fourth.PositionSpeed, fourth.RotationSpeed));

        // a new place starts the box from rest again
        fourth.UpdateSlot(stack[1]);
        Assert.Equal(0f, fourth.PositionSpeed);
        m_world.Rt.RunFor(0.3f);
        Assert.Equal((6f, 4f), (fourth.PositionSpeed, fourth.RotationSpeed));
    }

    [Fact]
    public void The_bottom_box_turns_exactly_with_its_place_and_higher_ones_trail()
    {
        var stack = m_world.Stack(2, new Vector3(0f, 0f, 4f));
        var bottom = m_world.Box(new Vector3(0f, 0f, 4f));
        var top = m_world.Box(new Vector3(0f, 0.5f, 4f));
        bottom.Initialize(stack[0], false);
        top.Initialize(stack[1], false);
        var carrier = stack[0].transform.parent!;

        // Turns the carrier 6 degrees a frame, up to 174. The bottom box must match after each
        // step, even in the first 15 frames while its speed is still ramping up, so its rotation
        // cannot depend on that speed.
        for (int frame = 0; frame < 30; frame++)
        {
            carrier.rotation = Engine.MathEx.Euler(0f, frame * 6f, 0f);
            m_world.Rt.Step(1f / 60f);
            Assert.True(Engine.MathEx.Angle(stack[0].transform.rotation, bottom.transform.rotation) < 0.01f);
        }
        Assert.True(Engine.MathEx.Angle(stack[1].transform.rotation, top.transform.rotation) > 1f);
    }

    [Fact]
    public void The_glide_turns_about_the_world_origin_instead_of_cutting_across()
    {
        var stack = m_world.Stack(1, new Vector3(0f, 0f, 10f));
        var box = m_world.Box(new Vector3(10f, 0f, 0f));
        box.Initialize(stack[0], false);

        m_world.Rt.RunFor(0.5f);

        // both ends are 10 from the origin: a spherical step keeps that length, a straight one would not
        Assert.Equal(10f, box.transform.position.Length(), 3);
        // Shows the box is still under way. At either end the length would be 10 whichever path it
        // took.
        Assert.InRange(box.transform.position.X, 0.01f, 9.9f);
    }

    /// <summary>
    /// Covers both ways to have no place: loose was never given one, and orphan loses its own in
    /// the middle of a glide.
    /// </summary>
    [Fact]
    public void A_box_without_a_place_stays_where_it_is()
    {
        var stack = m_world.Stack(1, new Vector3(3f, 0f, 3f));
        var loose = m_world.Box(new Vector3(-1f, 0f, 2f));
        var orphan = m_world.Box(new Vector3(1f, 0f, 2f));
        orphan.Initialize(stack[0], false);
        m_world.Rt.RunFor(0.1f);
        var orphanAt = orphan.transform.position;

        // Destroying the carrier takes its places with it. The orphan must then stop where it was
        // and report a null slot.
        Engine.EngineObject.Destroy(stack[0].transform.parent!.gameObject);
        m_world.Rt.RunFor(0.3f);

        Assert.Equal(new Vector3(-1f, 0f, 2f), loose.transform.position);
        Assert.Equal(orphanAt, orphan.transform.position);
        Assert.Null(orphan.GetSlot());
    }

    [Fact]
    public void A_faded_box_stops_shrinks_to_nothing_in_0_25_s_and_is_destroyed()
    {
        var stack = m_world.Stack(1, new Vector3(3f, 0f, 3f));
        var box = m_world.Box(Vector3.Zero);
        box.Initialize(stack[0], false);
        m_world.Rt.RunFor(0.1f);
        var at = box.transform.position;

        // Called during the glide, so the unchanged position below shows that fading also ends the
        // following.
        box.FadeOut();
        m_world.Rt.RunFor(0.1f);
        Assert.Equal(at, box.transform.position);
        Assert.InRange(box.transform.localScale.X, 0.05f, 0.95f);

        m_world.Rt.RunFor(0.2f);
        // Compares with == because the variable still holds a reference. The engine's operator
        // treats a destroyed object as null, which Assert.Null would not.
        Assert.True(box == null);
    }
}
