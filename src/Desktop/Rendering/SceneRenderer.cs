using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Draws one frame of the engine's world in the fixed order: sky, lit meshes, particles, world labels,
/// then the interface canvas over everything.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly PrimitiveMeshCache m_meshes = new();
    private readonly SurfaceShader m_shader = new();
    private readonly SkyPainter m_sky = new();
    private readonly MeshPainter m_meshPainter;
    private readonly ParticlePainter m_particles = new();
    private readonly LabelPainter m_labels = new();
    private readonly CanvasPainter m_canvas;

    public SceneRenderer(HostFont font)
    {
        Font = font;
        m_meshPainter = new MeshPainter(m_meshes, m_shader);
        m_canvas = new CanvasPainter(font);
    }

    public HostFont Font { get; }
    public PrimitiveMeshCache Meshes => m_meshes;
    public SurfaceShader Shader => m_shader;
    public int MeshesDrawnLastFrame => m_meshPainter.DrawnLastFrame;

    public void Draw(RenderWorld world, int width, int height)
    {
        var camera = Engine.Camera.main;
        m_sky.Draw(world, camera, width, height);
        if (camera != null)
        {
            var view = ToRaylib(camera);
            Rlgl.SetClipPlanes(camera.nearClipPlane, camera.farClipPlane);
            Raylib.BeginMode3D(view);
            m_meshPainter.Draw(world, camera.transform.position);
            m_particles.Draw(world, view);
            m_labels.Draw(world, Font, camera.transform);
            Raylib.EndMode3D();
        }
        m_canvas.Draw(width, height);
    }

    public static Camera3D ToRaylib(Engine.Camera camera)
    {
        var t = camera.transform;
        var position = t.position;
        return new Camera3D
        {
            Position = RaylibSpace.Point(position),
            Target = RaylibSpace.Point(position + t.forward),
            Up = RaylibSpace.Point(t.up),
            FovY = camera.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    public void Dispose()
    {
        m_particles.Dispose();
        m_shader.Dispose();
        m_meshes.Dispose();
    }
}
