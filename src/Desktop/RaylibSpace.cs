using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// The one place that knows Raylib's space is right-handed: engine points are mirrored in Z on the way
/// in, which also turns the engine's clockwise triangles into Raylib's counter-clockwise ones.
/// </summary>
public static class RaylibSpace
{
    public static Vector3 Point(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>
    /// An engine world matrix (row vectors) as Raylib's model matrix for meshes stored mirrored: the
    /// mirror on both sides (S·M·S) flips the signs that mix Z with X or Y, then Raylib wants columns.
    /// </summary>
    public static Matrix4x4 Model(in Matrix4x4 m) => new(
        m.M11, m.M21, -m.M31, m.M41,
        m.M12, m.M22, -m.M32, m.M42,
        -m.M13, -m.M23, m.M33, -m.M43,
        m.M14, m.M24, -m.M34, m.M44);

    public static RlColor Color(Engine.Color c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    public static Vector3 Rgb(Engine.Color c) => new(c.r, c.g, c.b);
}
