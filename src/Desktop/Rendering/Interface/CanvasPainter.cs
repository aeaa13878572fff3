using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The interface pass, drawn last over the 3D view in screen pixels. The canvases and widgets live in the
/// engine, which describes each frame as a draw list; this paints that list in order: shapes and icons as
/// triangles from <see cref="UiGeometry"/> (icons textured from the <see cref="IconAtlas"/>), texts with the
/// window font. World-space canvases come projected through the render camera. Consecutive commands on one
/// texture share Raylib's batch; nothing is allocated per frame once the buffers have grown.
/// </summary>
public sealed class CanvasPainter : IDisposable
{
    private readonly HostFont m_font;
    private readonly UiDrawList m_list = new();
    private readonly UiGeometry m_geometry = new();
    private readonly IconAtlas m_icons = new();
    private readonly CanvasText m_text;
    private readonly Func<Vector3, Vector3> m_project;
    private readonly uint m_white;
    private Engine.Camera? m_camera;
    private Vector2 m_view;

    public CanvasPainter(HostFont font)
    {
        m_font = font;
        m_text = new CanvasText(font.Font);
        m_white = Rlgl.GetTextureIdDefault();
        m_project = Project;
    }

    /// <summary>The font widgets' text is drawn with.</summary>
    public HostFont Font => m_font;

    public IconAtlas Icons => m_icons;

    /// <summary>Commands painted in the last frame.</summary>
    public int CommandsLastFrame { get; private set; }

    /// <summary>
    /// Paints every canvas over a view of <paramref name="width"/> by <paramref name="height"/> pixels;
    /// world-space ones only when there is a <paramref name="camera"/> to project them.
    /// </summary>
    public void Draw(int width, int height, Engine.Camera? camera)
    {
        CommandsLastFrame = 0;
        if (!Runtime.HasCurrent) return;
        m_camera = camera;
        m_view = new Vector2(width, height);
        m_list.Build(m_view, camera != null ? m_project : null);
        var commands = m_list.Commands;
        if (commands.Length == 0) return;

        Rlgl.DrawRenderBatchActive();
        // a mirrored or turned element must not vanish to face culling
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < commands.Length; i++) Paint(in commands[i]);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        CommandsLastFrame = commands.Length;
    }

    private void Paint(in UiDrawCommand cmd)
    {
        var color = RaylibSpace.Color(cmd.Color);
        if (cmd.Kind == UiDrawKind.Text)
        {
            m_text.Draw(cmd, color);
            return;
        }
        m_geometry.Clear();
        uint texture = m_white;
        if (cmd.Kind == UiDrawKind.Icon && m_icons.TryGet(cmd.Icon, out var uv))
        {
            m_geometry.Add(cmd, uv);
            texture = m_icons.TextureId;
        }
        else m_geometry.Add(cmd);

        var vertices = m_geometry.Vertices;
        if (vertices.Length == 0) return;
        Rlgl.CheckRenderBatchLimit(vertices.Length);
        RaylibBatch.BeginTriangles(texture);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
            Rlgl.Vertex2f(v.Position.X, v.Position.Y);
        }
        Rlgl.End();
    }

    /// <summary>World point to view pixels (origin bottom-left, z the depth), over this frame's view size.</summary>
    private Vector3 Project(Vector3 world)
    {
        var v = m_camera!.WorldToViewportPoint(world);
        return new Vector3(v.X * m_view.X, v.Y * m_view.Y, v.Z);
    }

    public void Dispose() => m_icons.Dispose();
}
