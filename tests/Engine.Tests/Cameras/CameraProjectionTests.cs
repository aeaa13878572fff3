/*
 * Checks the camera's conversions between world, viewport and screen space, its pick rays, and the
 * choice of the main camera. Each test creates a runtime before it builds a camera through
 * MakeCamera, since the projection depends on the runtime's screen size. Screen and viewport
 * points have their origin at the bottom left with y up, and carry the depth along the camera's
 * forward in z.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Cameras;

public class CameraProjectionTests
{
    /// <summary>
    /// Compares by straight-line distance, so eps bounds the error of the three axes together, in
    /// the units of the space tested.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 90f)
    {
        var go = new GameObject("Camera");
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        return cam;
    }

    // 1280x720, fov 90: at 10 m the view spans ±10 vertically and ±17.78 horizontally
    [Theory]
    [InlineData(0f, 0f, 10f, 640f, 360f)]
    [InlineData(17.7778f, 10f, 10f, 1280f, 720f)]
    [InlineData(-17.7778f, -10f, 10f, 0f, 0f)]
    [InlineData(0f, 5f, 5f, 640f, 720f)]
    [InlineData(8.8889f, 0f, 20f, 800f, 360f)]
    public void World_to_screen_of_a_known_camera(float x, float y, float z, float sx, float sy)
    {
        // With fov 90 the half height equals the depth. At depth 20 the half width is 20 * 16/9 =
        // 35.56, so x = 8.8889 is a quarter of it and lands at 640 + 0.25 * 640 = 800.
        Runtime.Create();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Near(new Vector3(sx, sy, z), cam.WorldToScreenPoint(new Vector3(x, y, z)), 0.01f);
        Near(new Vector3(sx / 1280f, sy / 720f, z), cam.WorldToViewportPoint(new Vector3(x, y, z)), 1e-4f);
    }

    [Fact]
    public void Screen_size_comes_from_the_input_snapshot()
    {
        var rt = Runtime.Create();
        rt.GetService<InputSystem>().Manual.ScreenSize = new Vector2(800, 800);
        // The step comes between setting the size and reading it, so that the new size reaches the
        // snapshot the camera uses.
        rt.Step(1f / 60f);
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Equal(1f, cam.aspect, 5);
        Near(new Vector3(800, 800, 10), cam.WorldToScreenPoint(new Vector3(10, 10, 10)), 0.01f);
    }

    [Theory]
    [InlineData(3f, 7f, -4f, 35f, 120f, 0f)]
    [InlineData(-2f, 1.5f, 8f, -10f, 270f, 15f)]
    public void A_moved_camera_round_trips_and_its_rays_pass_through_the_point(float px, float py, float pz, float ex, float ey, float ez)
    {
        Runtime.Create();
        var cam = MakeCamera(new Vector3(px, py, pz), new Vector3(ex, ey, ez), 60f);
        var forward = cam.transform.forward;
        // Right and up are perpendicular to forward, so these offsets leave the depth at exactly
        // 12.
        var world = cam.transform.position + forward * 12f + cam.transform.right * 2.5f - cam.transform.up * 1.5f;

        var vp = cam.WorldToViewportPoint(world);
        Assert.Equal(12f, vp.Z, 3);
        Near(world, cam.ViewportToWorldPoint(vp));
        Near(world, cam.ScreenToWorldPoint(cam.WorldToScreenPoint(world)));

        var ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(world));
        // The ray starts on the near plane, not at the camera's position.
        Assert.Equal(cam.nearClipPlane, Vector3.Dot(ray.origin - cam.transform.position, forward), 3);
        var toPoint = world - ray.origin;
        // The dot product gives the distance to the point on the ray nearest to world. That point
        // equals world only if the ray passes through it.
        Near(world, ray.GetPoint(Vector3.Dot(toPoint, ray.direction)));
    }

    [Fact]
    public void Screen_centre_ray_runs_along_the_camera_forward()
    {
        Runtime.Create();
        var cam = MakeCamera(new Vector3(0, 10, -10), new Vector3(45, 0, 0));
        var ray = cam.ScreenPointToRay(new Vector3(640, 360, 0));
        Near(cam.transform.forward, ray.direction, 1e-4f);
        // a point at the bottom of the screen lies below the centre
        Assert.True(cam.ScreenPointToRay(new Vector3(640, 0, 0)).direction.Y < ray.direction.Y);
    }

    [Fact]
    public void Main_camera_prefers_the_tagged_active_one()
    {
        Runtime.Create();
        var plain = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Same(plain, Camera.main);
        var tagged = MakeCamera(Vector3.One, Vector3.Zero);
        tagged.gameObject.tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.main);
        // An inactive camera does not count, so the untagged one is the choice again, and once
        // that is destroyed the result is null although the tagged camera still exists.
        tagged.gameObject.SetActive(false);
        Assert.Same(plain, Camera.main);
        EngineObject.DestroyImmediate(plain.gameObject);
        Assert.Null(Camera.main);
    }
}
