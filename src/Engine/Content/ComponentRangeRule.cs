using System.Numerics;

namespace Engine;

/// <summary>
/// The engine's own components hold sizes and speeds that mean nothing below 0 or when not finite: a collider
/// of negative radius never touches anything, an agent of negative speed never arrives. The content check
/// always runs this rule.
/// </summary>
internal sealed class ComponentRangeRule : IContentRule
{
    public void Check(ContentCheckContext content)
    {
        foreach (var (file, c) in content.Components<SphereCollider>()) Size(content, file, c, "radius", c.radius);
        foreach (var (file, c) in content.Components<CapsuleCollider>())
        {
            Size(content, file, c, "radius", c.radius);
            Size(content, file, c, "height", c.height);
            if (c.direction is < 0 or > 2) content.Error(file, c, "direction", c.direction, $"{c.direction} is not an axis: 0 (x), 1 (y) or 2 (z)");
        }
        foreach (var (file, c) in content.Components<BoxCollider>())
        {
            if (!(c.size.X >= 0f && c.size.Y >= 0f && c.size.Z >= 0f) || !float.IsFinite(c.size.X + c.size.Y + c.size.Z))
                content.Error(file, c, "size", c.size, $"{Show(c.size)} is not a size: every side is a finite number of at least 0");
        }
        foreach (var (file, c) in content.Components<NavMeshAgent>())
        {
            Size(content, file, c, "speed", c.speed);
            Size(content, file, c, "acceleration", c.acceleration);
            Size(content, file, c, "angularSpeed", c.angularSpeed);
            Size(content, file, c, "stoppingDistance", c.stoppingDistance);
            Size(content, file, c, "radius", c.radius);
        }
    }

    private static void Size(ContentCheckContext content, string file, Component c, string field, float value)
    {
        if (value >= 0f && float.IsFinite(value)) return;
        content.Error(file, c, field, value, $"{value} is not a finite number of at least 0");
    }

    private static string Show(Vector3 v) => $"[{v.X}, {v.Y}, {v.Z}]";
}
