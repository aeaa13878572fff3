namespace Desktop;

/// <summary>
/// A notification as the desktop shows it. <see cref="Urgency"/> is the freedesktop hint (0 low, 1 normal,
/// 2 critical); an empty <see cref="Category"/>, <see cref="Icon"/> or <see cref="ImagePath"/> is left out.
/// </summary>
public sealed record DesktopNotice(
    string Summary,
    string Body,
    byte Urgency,
    string Category = "",
    string Icon = "",
    string ImagePath = "")
{
    /// <summary>The name the desktop shows the notice under: the game's own.</summary>
    public static string AppName => Program.Game.Name;
}
