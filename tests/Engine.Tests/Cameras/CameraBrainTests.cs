/*
 * Checks which virtual camera CameraBrain makes live and how it moves the main camera from one to
 * the next. Each test creates its Runtime first, because the helpers and Brain work on the current
 * one, then builds the cameras and steps. A new priority, position or active state shows in the
 * view at the next step, not when it is set. The step that notices a switch still shows the old
 * view when blending, so the progress of a blend is counted from the step after it.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Cameras;

public class CameraBrainTests
{
    /// <summary>
    /// A 1 s blend takes ten of these steps, so each one adds a tenth of the way.
    /// </summary>
    private const float Dt = 0.1f;

    /// <summary>
    /// Blend time and style sit on the render camera, so they hold for each switch in a test,
    /// whichever virtual cameras are involved.
    /// </summary>
    private static Camera MainCamera(float blendTime = 1f, CameraBlendStyle style = CameraBlendStyle.EaseInOut)
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.blendTime = blendTime;
        cam.blendStyle = style;
        return cam;
    }

    /// <summary>
    /// The order of calls is part of the setup: of two cameras made with the same priority, the one
    /// made later goes live.
    /// </summary>
    private static VirtualCamera Virtual(string name, int priority, Vector3 position, float fov = 60f)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var vc = go.AddComponent<VirtualCamera>();
        vc.Priority = priority;
        vc.fieldOfView = fov;
        return vc;
    }

    /// <summary>
    /// Allows for the rounding that builds up when a blend adds many float steps.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Looked up at each use, since each test has its own Runtime; a stored brain would belong to
    /// an earlier test.
    /// </summary>
    private static CameraBrain Brain => Runtime.Current.GetService<CameraBrain>();

    [Fact]
    public void Highest_priority_is_live_and_the_first_live_camera_is_cut_to()
    {
        var rt = Runtime.Create();
        var cam = MainCamera();
        var low = Virtual("low", 5, new Vector3(1, 0, 0));
        var high = Virtual("high", 20, new Vector3(0, 5, -10), fov: 40f);
        rt.Step(Dt);
        Assert.Same(high, Brain.ActiveVirtualCamera);
        Assert.True(high.IsLive);
        Assert.False(low.IsLive);
        Assert.False(Brain.IsBlending);
        // There is no earlier view to blend from, so the position and field of view are exact
        // after one step despite the 1 s blend time.
        Assert.Equal(new Vector3(0, 5, -10), cam.transform.position);
        Assert.Equal(40f, cam.fieldOfView);
    }

    // The overlapping tours: each tour sets its target to 10 and the main camera to 0, and on its end
    // the main camera to 10 and its target to 0. Ties go to the camera set most recently.
    [Fact]
    public void Ties_go_to_the_camera_set_most_recently()
    {
        var rt = Runtime.Create();
        MainCamera();
        var main = Virtual("main", 10, Vector3.Zero);
        var a = Virtual("a", 0, Vector3.UnitX);
        var b = Virtual("b", 0, Vector3.UnitY);
        rt.Step(Dt);
        Assert.Same(main, Brain.ActiveVirtualCamera);

        // Both priorities change before the one step, so the brain never sees the state in
        // between. Raising comes before lowering, which is why a camera given on both sides ends
        // at 0.
        void Change(VirtualCamera up, VirtualCamera down) { up.Priority = 10; down.Priority = 0; rt.Step(Dt); }

        Change(a, main);
        Assert.Same(a, Brain.ActiveVirtualCamera);
        Change(b, main); // a and b both at 10
        Assert.Same(b, Brain.ActiveVirtualCamera);
        // b was raised earlier and main only now, so main wins the tie at 10.
        Change(main, a); // main and b both at 10
        Assert.Same(main, Brain.ActiveVirtualCamera);
        // main is at 10 already and b drops to 0, so nothing changes hands.
        Change(main, b);
        Assert.Same(main, Brain.ActiveVirtualCamera);

        // the same camera on both sides ends at 0
        Change(main, main);
        Assert.Equal(0, main.Priority);
        Assert.Same(main, Brain.ActiveVirtualCamera); // all at 0, main set last
    }

    [Fact]
    public void Disabling_the_live_camera_hands_over_and_re_enabling_wins_a_tie()
    {
        var rt = Runtime.Create();
        MainCamera();
        var a = Virtual("a", 10, Vector3.Zero);
        var b = Virtual("b", 10, Vector3.UnitX);
        rt.Step(Dt);
        // Both have priority 10, and b was set last.
        Assert.Same(b, Brain.ActiveVirtualCamera);
        b.gameObject.SetActive(false);
        rt.Step(Dt);
        Assert.Same(a, Brain.ActiveVirtualCamera);
        b.gameObject.SetActive(true);
        rt.Step(Dt);
        Assert.Same(b, Brain.ActiveVirtualCamera);
        a.enabled = false;
        a.enabled = true;
        rt.Step(Dt); // still noticed as active all along: nothing changes
        Assert.Same(b, Brain.ActiveVirtualCamera);
        // Destroying the live camera hands over to the next best one, just as disabling it does.
        EngineObject.Destroy(b.gameObject);
        rt.Step(Dt);
        Assert.Same(a, Brain.ActiveVirtualCamera);
    }

    /// <summary>
    /// The view runs from x = 0 to x = 10, so the expected x is ten times the eased progress. Three
    /// steps give t = 0.3, and t * t * (3 - 2t) = 0.09 * 2.4 = 0.216, hence 2.16. At t = 0.5 easing
    /// and linear agree.
    /// </summary>
    [Theory]
    [InlineData(CameraBlendStyle.EaseInOut, 3, 2.16f)]   // smoothstep(0.3) = 0.216
    [InlineData(CameraBlendStyle.EaseInOut, 5, 5f)]
    [InlineData(CameraBlendStyle.EaseInOut, 8, 8.96f)]   // smoothstep(0.8) = 0.896
    [InlineData(CameraBlendStyle.Linear, 2, 2f)]
    [InlineData(CameraBlendStyle.Linear, 8, 8f)]
    public void The_view_blends_over_the_blend_time(CameraBlendStyle style, int stepsAfterSwitch, float expectedX)
    {
        var rt = Runtime.Create();
        var cam = MainCamera(blendTime: 1f, style);
        var a = Virtual("a", 10, Vector3.Zero, fov: 40f);
        var b = Virtual("b", 0, new Vector3(10, 0, 0), fov: 80f);
        rt.Step(Dt);
        b.Priority = 20;
        rt.Step(Dt); // the switch: still showing a
        Assert.True(Brain.IsBlending);
        Assert.Equal(0f, cam.transform.position.X, 4);
        // In scaled time eight steps would count as 0.2 s instead of 0.8 s, and the expected
        // positions would not be met.
        Time.timeScale = 0.25f; // real time drives the blend
        rt.RunFrames(stepsAfterSwitch, Dt);
        // 0.1 s per step of a 1 s blend; smoothstep for ease in-out
        Assert.Equal(expectedX, cam.transform.position.X, 3);
        // The field of view shares the position's progress: at x = 2.16 it is 40 + 40 * 0.216 =
        // 48.64.
        Assert.Equal(40f + (80f - 40f) * expectedX / 10f, cam.fieldOfView, 3);
    }

    [Fact]
    public void A_blend_ends_on_the_target_and_follows_it_afterwards()
    {
        var rt = Runtime.Create();
        var cam = MainCamera(blendTime: 0.5f);
        Virtual("a", 10, Vector3.Zero);
        var b = Virtual("b", 0, new Vector3(10, 0, 0));
        rt.Step(Dt);
        b.Priority = 20;
        // One step for the switch and five for the 0.5 s blend; the seventh is spare, in case the
        // summed steps fall just short.
        rt.RunFrames(7, Dt);
        Assert.False(Brain.IsBlending);
        Assert.Equal(new Vector3(10, 0, 0), cam.transform.position);
        // With the blend over, the camera takes on a move of its target in full at the next step,
        // without easing.
        b.transform.position = new Vector3(10, 3, 0);
        rt.Step(Dt);
        Assert.Equal(new Vector3(10, 3, 0), cam.transform.position);
    }

    [Fact]
    public void A_change_in_mid_blend_starts_from_the_view_as_it_is()
    {
        var rt = Runtime.Create();
        var cam = MainCamera(blendTime: 1f, CameraBlendStyle.Linear);
        Virtual("a", 10, Vector3.Zero);
        var b = Virtual("b", 0, new Vector3(10, 0, 0));
        var c = Virtual("c", 0, new Vector3(0, 0, 10));
        rt.Step(Dt);
        b.Priority = 20;
        // The first of the six steps only starts the blend, and the other five cover 0.5 s of it.
        rt.RunFrames(6, Dt); // halfway: x = 5
        var mid = cam.transform.position;
        Assert.Equal(5f, mid.X, 3);
        c.Priority = 30;
        rt.Step(Dt);
        Assert.Equal(mid, cam.transform.position); // no jump
        rt.RunFrames(5, Dt);
        // Halfway from (5, 0, 0) to (0, 0, 10). A blend that started from b's own place would be
        // at x = 5 here.
        Near(new Vector3(2.5f, 0, 5f), cam.transform.position);
        // Five steps finish the blend and one is spare for rounding.
        rt.RunFrames(6, Dt);
        Assert.False(Brain.IsBlending);
        Assert.Equal(new Vector3(0, 0, 10), cam.transform.position);
    }

    [Fact]
    public void Cut_style_and_zero_time_switch_at_once()
    {
        var rt = Runtime.Create();
        // The style decides here: with Cut, the 2 s blend time has no effect.
        var cam = MainCamera(blendTime: 2f, CameraBlendStyle.Cut);
        Virtual("a", 10, Vector3.Zero);
        var b = Virtual("b", 0, new Vector3(10, 0, 0));
        rt.Step(Dt);
        b.Priority = 20;
        rt.Step(Dt);
        Assert.False(Brain.IsBlending);
        Assert.Equal(10f, cam.transform.position.X);
    }

    [Fact]
    public void Follow_and_look_at_place_the_camera_behind_a_moving_target()
    {
        var rt = Runtime.Create();
        var cam = MainCamera();
        var target = new GameObject("target");
        var vc = Virtual("follow", 10, Vector3.Zero);
        vc.Follow = target.transform;
        vc.LookAt = target.transform;
        vc.followOffset = new Vector3(0, 6, -8);
        target.transform.position = new Vector3(3, 0, 4);
        rt.Step(Dt);
        // The target's position plus the offset: (3, 0, 4) + (0, 6, -8).
        Assert.Equal(new Vector3(3, 6, -4), cam.transform.position);
        var toTarget = Vector3.Normalize(target.transform.position - cam.transform.position);
        // Both vectors have length 1, so the dot product is the cosine of the angle between them;
        // 0.9999 allows less than one degree.
        Assert.True(Vector3.Dot(toTarget, cam.transform.forward) > 0.9999f);
        // The virtual camera's own transform is moved as well, not just the render camera.
        Assert.Equal(new Vector3(3, 6, -4), vc.transform.position);

        target.transform.position = new Vector3(-2, 0, 0);
        rt.Step(Dt);
        // The target jumped, and the camera is at the full offset again after one step, with no
        // smoothing.
        Assert.Equal(new Vector3(-2, 6, -8), cam.transform.position);
    }

    [Fact]
    public void Without_virtual_cameras_the_render_camera_is_left_alone()
    {
        var rt = Runtime.Create();
        var cam = MainCamera();
        cam.transform.position = new Vector3(1, 2, 3);
        rt.Step(Dt);
        var vc = Virtual("only", 10, Vector3.Zero);
        rt.Step(Dt);
        // The brain really had the camera before it lets go, so the last part tests a release and
        // not a camera that was never driven.
        Assert.Equal(Vector3.Zero, cam.transform.position);
        vc.gameObject.SetActive(false);
        // Moved by hand after the last virtual camera went inactive; a brain still holding on to
        // it would put the camera back at zero in the next step.
        cam.transform.position = new Vector3(1, 2, 3);
        rt.Step(Dt);
        Assert.Equal(new Vector3(1, 2, 3), cam.transform.position);
        Assert.Null(Brain.ActiveVirtualCamera);
    }
}
