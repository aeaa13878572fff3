namespace Engine;

/// <summary>
/// The built-in meshes, sized like the usual engine primitives: a 1 m cube, a sphere of diameter 1,
/// a cylinder and a capsule of diameter 1 and height 2 along Y, a 10 m plane on XZ facing up, and a
/// 1 m quad on XY facing -Z (toward a camera that looks along +Z).
/// </summary>
public enum PrimitiveType
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
}
