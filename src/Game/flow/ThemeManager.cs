using Engine;

namespace MERIDAX;

/// <summary>Holds the theme of the level being played; the store areas paint themselves from it.</summary>
public class ThemeManager : Singleton<ThemeManager>
{
    private Theme? theme;

    /// <summary>Stores the theme and sets the scene's sky to its material.</summary>
    public void Initialize(Theme theme)
    {
        this.theme = theme;
        RenderSettings.skybox = theme.SkyBox;
    }

    public Theme? GetTheme() => theme;
}
