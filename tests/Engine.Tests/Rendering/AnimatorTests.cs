/*
 * Tests an Animator's named parameters on their own, then the poses a HumanoidRig makes from them
 * on a built figure. The pose tests share one path: create the Runtime, build the figure, set its
 * speed, carry or take parameter, run frames so that the rig can act on it, and read the limbs
 * back through Pointing.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class AnimatorTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void Parameters_are_stored_by_name_and_type_and_triggers_are_taken_once()
    {
        Runtime.Create();
        var anim = new GameObject("a").AddComponent<Animator>();
        Assert.Equal(0f, anim.GetFloat("Speed"));
        Assert.False(anim.GetBool("IsCarry"));
        anim.SetFloat("Speed", 2.5f);
        anim.SetBool("IsCarry", true);
        Assert.Equal(2.5f, anim.GetFloat("Speed"));
        Assert.True(anim.GetBool("IsCarry"));
        // Speed was stored as a float, so asking for it as a bool gives the default: the name
        // alone does not identify a value.
        Assert.False(anim.GetBool("Speed"));
        Assert.Equal(0f, anim.GetFloat("speed")); // names are case-sensitive

        anim.SetTrigger("Take");
        anim.SetTrigger("Take");
        Assert.True(anim.IsTriggerSet("Take"));
        Assert.True(anim.ConsumeTrigger("Take"));
        Assert.False(anim.ConsumeTrigger("Take"));
        anim.SetTrigger("Take");
        anim.ResetTrigger("Take");
        Assert.False(anim.IsTriggerSet("Take"));
    }

    /// <summary>
    /// A limb hangs along its local -Y, so turning -Y by the world rotation gives the way it
    /// points. Y below -0.999 means straight down, within about 2.6 degrees.
    /// </summary>
    private static Vector3 Pointing(Transform limb) => Vector3.Transform(-Vector3.UnitY, limb.rotation);

    [Fact]
    public void A_figure_standing_still_is_posed_again_on_a_new_rest_or_a_limb_given_it()
    {
        var rt = Runtime.Create();
        var figure = HumanoidBuilder.Create("worker", new Material(Color.blue), new Material(Color.white), new Material(Color.gray));
        var rig = figure.GetComponent<HumanoidRig>()!;
        figure.GetComponent<Animator>()!.SetBool(HumanoidRig.CarryParameter, true);
        rt.RunFrames(30, Dt);

        // carrying arms taken as the rest: the carry is then made on top of them, though nothing else changed
        var carried = rig.leftArm!.localRotation;
        rig.CaptureRest();
        rt.Step(Dt);
        // The dot of two unit quaternions is the cosine of half the angle between them, and q and
        // -q are the same rotation, hence Abs: below 0.9 the arm has turned by more than about 52
        // degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(carried, rig.leftArm.localRotation)) < 0.9f);

        // a limb swapped in while standing is posed from the next frame, though nothing else changed
        var stick = new GameObject("stick").transform;
        stick.SetParent(figure.transform, false);
        // Starts the stick pointing sideways along +X, with Y at 0, so only a pose from the rig
        // can make the check below pass.
        stick.localRotation = MathEx.Euler(0f, 0f, 90f);
        rig.leftLeg = stick;
        rt.Step(Dt);
        Assert.True(Pointing(stick).Y < -0.999f);
    }

    [Fact]
    public void Speed_drives_a_walk_cycle_with_opposite_legs_and_standing_still_rests()
    {
        var rt = Runtime.Create();
        var figure = HumanoidBuilder.Create("worker", new Material(Color.blue), new Material(Color.white), new Material(Color.gray));
        var rig = figure.GetComponent<HumanoidRig>()!;
        var anim = figure.GetComponent<Animator>()!;
        rt.RunFrames(10, Dt);
        Assert.True(Pointing(rig.leftLeg!).Y < -0.999f);

        anim.SetFloat(HumanoidRig.SpeedParameter, 2f);
        float maxForward = 0f;
        for (int i = 0; i < 60; i++)
        {
            rt.Step(Dt);
            var l = Pointing(rig.leftLeg!);
            var r = Pointing(rig.rightLeg!);
            // The legs swing as mirror images in each frame, so their forward parts cancel to
            // three decimals.
            Assert.Equal(-l.Z, r.Z, 3);
            maxForward = MathF.Max(maxForward, l.Z);
        }
        Assert.True(maxForward > MathF.Sin(25f * MathEx.Deg2Rad), $"{maxForward}");

        anim.SetFloat(HumanoidRig.SpeedParameter, 0f);
        rt.RunFrames(30, Dt);
        Assert.True(Pointing(rig.leftLeg!).Y < -0.999f);
    }

    [Fact]
    public void Carrying_holds_the_arms_forward_and_take_reaches_once()
    {
        var rt = Runtime.Create();
        var figure = HumanoidBuilder.Create("customer", new Material(Color.red), new Material(Color.white), new Material(Color.gray));
        var rig = figure.GetComponent<HumanoidRig>()!;
        var anim = figure.GetComponent<Animator>()!;
        figure.transform.eulerAngles = new Vector3(0, 90, 0); // facing +x

        anim.SetBool(HumanoidRig.CarryParameter, true);
        rt.RunFrames(20, Dt);
        Assert.True(Pointing(rig.leftArm!).X > 0.9f, $"{Pointing(rig.leftArm!)}");
        Assert.True(Pointing(rig.rightArm!).X > 0.9f);
        anim.SetBool(HumanoidRig.CarryParameter, false);
        rt.RunFrames(20, Dt);
        Assert.True(Pointing(rig.leftArm!).Y < -0.999f);

        anim.SetTrigger(HumanoidRig.TakeParameter);
        // The cast cuts to whole frames and lands near the middle of the reach; the later run of a
        // whole reachDuration then goes past its end.
        rt.RunFrames((int)(rig.reachDuration / 2f / Dt), Dt);
        Assert.False(anim.IsTriggerSet(HumanoidRig.TakeParameter));
        Assert.True(rig.IsReaching);
        Assert.True(Pointing(rig.rightArm!).X > 0.95f);
        Assert.True(Pointing(rig.leftArm!).Y < -0.999f);
        rt.RunFrames((int)(rig.reachDuration / Dt), Dt);
        Assert.False(rig.IsReaching);
        Assert.True(Pointing(rig.rightArm!).Y < -0.999f);
    }
}
