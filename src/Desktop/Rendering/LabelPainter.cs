using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Draws the world's text labels after the meshes: depth-tested so walls hide them, without writing depth
/// so labels never cut into each other, far to near. Billboards take the camera's axes.
/// </summary>
public sealed class LabelPainter
{
    private readonly List<(float Distance, TextLabel Label)> m_order = new();

    public void Draw(RenderWorld world, HostFont font, Engine.Transform? camera)
    {
        var labels = world.Labels;
        if (labels.Count == 0) return;
        var camPos = camera?.position ?? Vector3.Zero;
        var camRight = camera?.right ?? Vector3.UnitX;
        var camUp = camera?.up ?? Vector3.UnitY;

        m_order.Clear();
        foreach (var l in labels)
            if (l.isActiveAndEnabled && !string.IsNullOrEmpty(l.text))
                m_order.Add((Vector3.DistanceSquared(l.transform.position, camPos), l));
        if (m_order.Count == 0) return;
        m_order.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var (_, label) in m_order)
        {
            var t = label.transform;
            var scale = t.lossyScale;
            var right = (label.billboard ? camRight : t.right) * scale.X;
            var up = (label.billboard ? camUp : t.up) * scale.Y;
            TextQuads.Draw(font.Font, label.text, t.position, right, up, label.fontSize, label.alignment, RaylibSpace.Color(label.color));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }
}
