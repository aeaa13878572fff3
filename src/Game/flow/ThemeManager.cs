namespace MERIDAX;

/// <summary>Holds the theme of the level being played.</summary>
public class ThemeManager : Singleton<ThemeManager>
{
    private Theme? theme;

    public void Initialize(Theme theme) => this.theme = theme;

    public Theme? GetTheme() => theme;
}
