/*
 * Owns the painters and runs them in a set order each frame, because each layer relies on the
 * depth and colours left by those before it. Draw clears to the sky, draws the 3D layers between
 * BeginMode3D and EndMode3D when there is a main camera, and ends with the canvas, which is drawn
 * with or without one. Options is read afresh each frame, so a switch takes effect on the next
 * Draw.
 */
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Draws one frame of the engine's world in the fixed order: the sky's colour, opaque meshes, the sky's
/// gradient behind them, transparent meshes, particles, world labels, then the interface canvas over everything.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly PrimitiveMeshCache m_meshes = new();
    // one for each way of lighting, made when first asked for
    private readonly SurfaceShader?[] m_surfaceShaders = new SurfaceShader?[2];
    private readonly SkyPainter m_sky = new();
    private readonly MeshPainter m_meshPainter;
    private readonly ParticlePainter m_particles = new();
    private readonly LabelPainter m_labels = new();
    private readonly CanvasPainter m_canvas;

    public SceneRenderer(HostFont font)
    {
        Font = font;
        // Field initialisers have already run, so the mesh cache exists here; the painter borrows
        // it and this class disposes it.
        m_meshPainter = new MeshPainter(m_meshes);
        m_canvas = new CanvasPainter(font);
    }

    public HostFont Font { get; }
    public PrimitiveMeshCache Meshes => m_meshes;
    /// <summary>
    /// Starts with light per corner on a software renderer; changing it later makes Shader pick,
    /// and if need be compile, the other program.
    /// </summary>
    public RenderOptions Options { get; } = new() { LightPerCorner = DesktopWindow.SoftwareRenderer };

    /// <summary>The mesh shader of the current options.</summary>
    public SurfaceShader Shader => m_surfaceShaders[Options.LightPerCorner ? 1 : 0] ??= new SurfaceShader(Options.LightPerCorner);
    public int MeshesDrawnLastFrame => m_meshPainter.DrawnLastFrame;
    public int MeshesCulledLastFrame => m_meshPainter.CulledLastFrame;
    public MeshPainter MeshPainter => m_meshPainter;

    public void Draw(RenderWorld world, int width, int height)
    {
        var camera = Engine.Camera.main;
        m_sky.Clear(world, camera);
        // This gradient is plain 2D and covers the whole view, so it must come before the meshes.
        // With a camera and SkyBehind on, it is skipped and the one inside the 3D view is used.
        if (!Options.SkyBehind || camera == null) m_sky.DrawGradientOnScreen(world, camera, width, height);
        if (camera != null)
        {
            var view = ToRaylib(camera);
            // BeginMode3D builds its projection from these planes, so they are set first.
            Rlgl.SetClipPlanes(camera.nearClipPlane, camera.farClipPlane);
            Raylib.BeginMode3D(view);
            m_meshPainter.DrawOpaque(world, new ViewVolume(camera, width, height), Options, Shader);
            if (Options.SkyBehind) m_sky.DrawGradient(world, camera);
            // Transparent surfaces blend with what is already on screen, so the opaque meshes and
            // the sky must be there by now.
            m_meshPainter.DrawTransparent();
            m_particles.Draw(world, view);
            m_labels.Draw(world, Font, camera.transform);
            Raylib.EndMode3D();
        }
        m_canvas.Draw(width, height, camera);
    }

    /// <summary>
    /// Raylib wants a point to look at, not a direction, so the target is the position one step
    /// along forward. Both points are mirrored alike, which keeps the direction between them right.
    /// </summary>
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

    public CanvasPainter Canvas => m_canvas;

    public void Dispose()
    {
        m_canvas.Dispose();
        m_particles.Dispose();
        // A slot is null when that way of lighting was never asked for.
        foreach (var s in m_surfaceShaders) s?.Dispose();
        m_meshes.Dispose();
    }
}
