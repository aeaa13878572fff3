/*
 * Follows the entrance door through one opening and closing, using its Counter and the angle of
 * its left leaf, as the worker first stands in its area and then walks out under scripted touch
 * input.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Worker;

/// <summary>The level's entrance door and the worker, who starts the level standing in its area.</summary>
public class EntranceTests : WorkerWorld
{
    [Fact]
    public void The_entrance_door_opens_for_the_worker_at_the_start_spot_and_closes_once_it_walks_straight_out()
    {
        Boot();
        StopCustomers(); // nobody else walks through the door
        var door = EngineObject.FindObjectOfType<DoorComponent>()!;
        var left = Fields.Get<Transform>(door, "m_leftDoor");
        Assert.True(door.GetComponent<BoxCollider>()!.bounds.Intersects(View.GetComponent<CapsuleCollider>()!.bounds), "the worker starts in the door's area");

        // Time for the leaf to finish its swing; the angle is then compared to one decimal place.
        Rt.RunFor(0.6f);
        Assert.Equal(1, door.Counter);
        Assert.Equal(-90f, MathEx.WrapAngle(left.localEulerAngles.Y), 1);

        var touch = ScriptTouch();
        touch.Direction = new Vector2(0f, 1f);
        touch.Touching = true;
        // One second of walking has to carry the worker clear of the area before the door can
        // close.
        Rt.RunFor(1f);
        touch.Touching = false;
        Rt.RunFor(0.6f);

        Assert.Equal(0, door.Counter);
        Assert.Equal(0f, MathEx.WrapAngle(left.localEulerAngles.Y), 1);
    }
}
