namespace Engine;

/// <summary>
/// How a surface looks: a colour, lit by the scene's light or flat. As the scene's sky
/// (<see cref="RenderSettings.skybox"/>) a material is either its flat colour or, with
/// <see cref="gradient"/>, a blend from <see cref="color"/> at the horizon to <see cref="topColor"/> overhead.
/// Shared by every renderer that holds it: change a copy (<see cref="MeshRenderer.material"/>) to change one.
/// </summary>
public sealed class Material : Asset
{
    public Color color = Color.white;

    /// <summary>Shaded by the directional light and the ambient light; unlit surfaces show their colour as is.</summary>
    public bool lit = true;

    /// <summary>Sky only: blend from <see cref="color"/> at the horizon to <see cref="topColor"/> straight up.</summary>
    public bool gradient;

    public Color topColor = new(0.35f, 0.55f, 0.9f);

    public Material()
    {
    }

    public Material(Color color, bool lit = true)
    {
        this.color = color;
        this.lit = lit;
    }

    /// <summary>A copy of <paramref name="source"/>'s values.</summary>
    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        lit = source.lit;
        gradient = source.gradient;
        topColor = source.topColor;
    }

    /// <summary>Transparent surfaces are drawn after the opaque ones, far to near.</summary>
    public bool IsTransparent => color.a < 0.999f;
}
