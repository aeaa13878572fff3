namespace Engine;

/// <summary>Scene-wide lighting and sky of the current runtime.</summary>
public static class RenderSettings
{
    private static RenderWorld World => RenderWorld.Current;

    /// <summary>Light that reaches every lit surface from all sides.</summary>
    public static Color ambientLight
    {
        get => World.AmbientLight;
        set => World.AmbientLight = value;
    }

    /// <summary>The sky drawn behind everything; when null the main camera's background colour fills the view.</summary>
    public static Material? skybox
    {
        get => World.Skybox;
        set => World.Skybox = value;
    }

    /// <summary>The light that shades lit surfaces; when unset, the first active directional light.</summary>
    public static Light? sun
    {
        get => World.Sun;
        set => World.Sun = value;
    }
}
