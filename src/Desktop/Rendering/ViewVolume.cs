using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>
/// What one frame's camera sees, in the engine's space: the view's pyramid, to skip meshes that lie wholly
/// outside it, and the pixels a metre spans at a given depth, to pick a mesh's level of detail.
/// </summary>
public readonly struct ViewVolume
{
    private readonly Vector3 m_position, m_forward, m_right, m_up;
    private readonly float m_tanX, m_tanY, m_slackX, m_slackY, m_near, m_far;
    private readonly float m_pixelsPerUnit;

    public ViewVolume(Engine.Camera camera, int width, int height)
    {
        var t = camera.transform;
        m_position = t.position;
        var rotation = t.rotation;
        m_forward = Vector3.Transform(Vector3.UnitZ, rotation);
        m_right = Vector3.Transform(Vector3.UnitX, rotation);
        m_up = Vector3.Transform(Vector3.UnitY, rotation);
        m_tanY = MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        m_tanX = m_tanY * Math.Max(1, width) / Math.Max(1, height);
        // a sphere touches a side plane when its centre is its radius times this past the plane's line
        m_slackX = MathF.Sqrt(1f + m_tanX * m_tanX);
        m_slackY = MathF.Sqrt(1f + m_tanY * m_tanY);
        m_near = camera.nearClipPlane;
        m_far = camera.farClipPlane;
        m_pixelsPerUnit = height / (2f * m_tanY);
    }

    /// <summary>Whether a sphere may show; <paramref name="depth"/> is its centre's distance along the view.</summary>
    public bool Sees(Vector3 centre, float radius, out float depth)
    {
        var v = centre - m_position;
        depth = Vector3.Dot(v, m_forward);
        if (depth < m_near - radius || depth > m_far + radius) return false;
        float x = MathF.Abs(Vector3.Dot(v, m_right)), y = MathF.Abs(Vector3.Dot(v, m_up));
        return x - depth * m_tanX <= radius * m_slackX && y - depth * m_tanY <= radius * m_slackY;
    }

    /// <summary>Pixels on screen of a length at a depth along the view.</summary>
    public float Pixels(float length, float depth) => length * m_pixelsPerUnit / MathF.Max(depth, m_near);
}
