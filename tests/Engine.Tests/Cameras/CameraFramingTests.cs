using System.Numerics;
using Engine;

namespace Engine.Tests.Cameras;

/// <summary>A follow camera that frames a ground rectangle: a store 12 m wide and 18 m deep, seen from the front and above.</summary>
public class CameraFramingTests
{
    private static readonly Vector2 Min = new(-6f, -9f), Max = new(6f, 9f);

    private readonly Runtime m_rt = Runtime.Create();
    private readonly Camera m_camera;
    private readonly Transform m_target;
    private readonly VirtualCamera m_follow;

    public CameraFramingTests()
    {
        m_camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        m_target = new GameObject("Worker").transform;
        var go = new GameObject("Play Camera");
        go.transform.rotation = MathEx.Euler(56f, 0f, 0f);
        m_follow = go.AddComponent<VirtualCamera>();
        m_follow.Follow = m_target;
        m_follow.followOffset = new Vector3(0f, 11f, -7.5f);
        m_follow.fieldOfView = 40f;
        m_follow.boundsMin = Min;
        m_follow.boundsMax = Max;
        m_follow.fitBoundsWidth = true;
    }

    private void Show(float width, float height, Vector3 target)
    {
        m_rt.GetService<InputSystem>().Manual.ScreenSize = new Vector2(width, height);
        m_target.position = target;
        m_rt.Step(0.1f);
    }

    /// <summary>Where the view's ray through a viewport point meets the ground.</summary>
    private Vector3 Ground(float x, float y)
    {
        var ray = m_camera.ViewportPointToRay(new Vector3(x, y, 0f));
        Assert.True(ray.direction.Y < 0f, $"the view at ({x}, {y}) does not look at the ground");
        return ray.GetPoint(-ray.origin.Y / ray.direction.Y);
    }

    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(720f, 1280f)]  // a phone held upright
    [InlineData(2560f, 1080f)] // a wide screen
    [InlineData(1000f, 1000f)]
    public void The_bottom_of_the_view_spans_the_width_of_the_bounds_at_any_window_shape(float width, float height)
    {
        Show(width, height, Vector3.Zero);
        Assert.Equal(Min.X, Ground(0f, 0f).X, 2);
        Assert.Equal(Max.X, Ground(1f, 0f).X, 2);
        // higher up the view shows the whole width too, and more
        Assert.True(Ground(0f, 0.5f).X < Min.X && Ground(1f, 0.5f).X > Max.X);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, 2f)]
    public void Inside_the_bounds_the_camera_looks_at_the_target_from_its_own_turn(float x, float z)
    {
        Show(1280f, 720f, new Vector3(x, 0f, z));
        var middle = Ground(0.5f, 0.5f);
        Assert.Equal(0f, middle.X, 2); // the width is fitted: the view does not slide sideways
        Assert.Equal(z, middle.Z, 2);
        Assert.Equal(MathEx.Euler(56f, 0f, 0f), m_camera.transform.rotation);
    }

    [Theory]
    [InlineData(-20f)] // the worker out on the pavement
    [InlineData(-8.5f)]
    public void At_the_front_the_view_stops_at_the_bounds_near_edge(float z)
    {
        Show(1280f, 720f, new Vector3(-5f, 0f, z));
        Assert.Equal(Min.Y, Ground(0.5f, 0f).Z, 2);
    }

    [Fact]
    public void At_the_back_the_view_stops_at_the_bounds_far_edge()
    {
        Show(1280f, 720f, new Vector3(0f, 0f, 8.5f));
        Assert.Equal(Max.Y, Ground(0.5f, 1f).Z, 2);
    }

    [Fact]
    public void A_view_deeper_than_the_bounds_looks_at_their_middle_wherever_the_target_is()
    {
        foreach (var z in new[] { -8f, 0f, 8f })
        {
            Show(500f, 1000f, new Vector3(2f, 0f, z));
            var middle = Ground(0.5f, 0.5f);
            Assert.Equal(0f, middle.X, 2);
            Assert.Equal(0f, middle.Z, 2);
            Assert.True(Ground(0.5f, 0f).Z < Min.Y && Ground(0.5f, 1f).Z > Max.Y);
        }
    }

    [Theory]
    [InlineData(720f, 1280f)]
    [InlineData(500f, 1000f)]
    public void Fitting_the_depth_too_brings_a_tall_window_nearer_and_follows_the_target_across(float width, float height)
    {
        m_follow.fitBoundsDepth = true;
        Show(width, height, new Vector3(1f, 0f, 5f));
        // bottom to top the view spans the bounds' depth, and across it looks at the target
        Assert.Equal(Min.Y, Ground(0.5f, 0f).Z, 2);
        Assert.Equal(Max.Y, Ground(0.5f, 1f).Z, 2);
        Assert.Equal(1f, Ground(0.5f, 0.5f).X, 2);
        Assert.True(Ground(0f, 0f).X > Min.X && Ground(1f, 0f).X < Max.X);

        // by a side wall it stops where the bottom of the view meets the bounds' side
        Show(width, height, new Vector3(-5.5f, 0f, 5f));
        Assert.Equal(Min.X, Ground(0f, 0f).X, 2);
    }

    [Fact]
    public void Fitting_the_depth_too_leaves_a_wide_window_at_its_fitted_width()
    {
        m_follow.fitBoundsDepth = true;
        Show(1280f, 720f, Vector3.Zero);
        Assert.Equal(Min.X, Ground(0f, 0f).X, 2);
        Assert.Equal(Max.X, Ground(1f, 0f).X, 2);
    }

    [Fact]
    public void Without_bounds_the_camera_follows_at_its_offset()
    {
        m_follow.boundsMax = m_follow.boundsMin;
        Show(1280f, 720f, new Vector3(20f, 0f, -20f));
        Assert.Equal(new Vector3(20f, 11f, -27.5f), m_camera.transform.position);
    }
}
