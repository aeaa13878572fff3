using System.Numerics;
using Desktop;
using Engine;

namespace Desktop.Tests.Rendering;

public class ViewVolumeTests
{
    /// <summary>A camera at the origin looking along +Z, 60 degrees high, on a 1280 x 720 view.</summary>
    private static ViewVolume View()
    {
        Runtime.Create(1);
        var camera = new GameObject("Camera").AddComponent<Engine.Camera>();
        camera.fieldOfView = 60f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 100f;
        return new ViewVolume(camera, 1280, 720);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]     // straight ahead
    [InlineData(0f, 0f, -10f, 0.5f, false)]   // behind
    [InlineData(0f, 0f, 200f, 0.5f, false)]   // past the far plane
    [InlineData(30f, 0f, 10f, 0.5f, false)]   // far off to the right
    [InlineData(-30f, 0f, 10f, 0.5f, false)]  // and to the left
    [InlineData(0f, 9f, 10f, 0.5f, false)]    // above the top edge (tan 30 x 10 = 5.8)
    [InlineData(0f, 6.2f, 10f, 0.5f, true)]   // just above it, but its radius reaches in
    [InlineData(10.4f, 0f, 10f, 0.5f, true)]  // the right edge lies at 10.26 at this depth
    [InlineData(0f, 0f, -0.5f, 1f, true)]     // round the camera
    public void A_sphere_shows_when_any_of_it_is_inside_the_view(float x, float y, float z, float radius, bool seen)
    {
        Assert.Equal(seen, View().Sees(new Vector3(x, y, z), radius, out _));
    }

    [Fact]
    public void A_length_spans_fewer_pixels_the_further_it_is()
    {
        var view = View();
        // 720 pixels cover 2 x tan 30 x depth metres
        Assert.Equal(720f / (2f * MathF.Tan(MathF.PI / 6f) * 10f), view.Pixels(1f, 10f), 2);
        Assert.Equal(view.Pixels(1f, 10f) / 2f, view.Pixels(1f, 20f), 3);
        Assert.Equal(view.Pixels(1f, 0.3f), view.Pixels(1f, 0f)); // nearer than the near plane counts as on it
    }
}
