namespace Engine;

/// <summary>Process-wide settings the host gives and reads.</summary>
public static class Application
{
    private static GameDefinition? s_game;

    /// <summary>Names the game the engine runs; the host does it first, before content or saved data is touched.</summary>
    public static void Define(GameDefinition game) => s_game = game ?? throw new ArgumentNullException(nameof(game));

    public static bool IsDefined => s_game != null;

    /// <summary>The game given to <see cref="Define"/>. Throws when the host has not named one.</summary>
    public static GameDefinition Game => s_game ?? throw new InvalidOperationException("No game is defined: the host calls Application.Define first.");

    /// <summary>Frames per second the host aims for; -1 lets it run free.</summary>
    public static int targetFrameRate
    {
        get => Runtime.Current.TargetFrameRate;
        set => Runtime.Current.TargetFrameRate = value;
    }

    public static bool isQuitting => Runtime.Current.IsQuitting;

    /// <summary>Asks the host to end the loop after this frame.</summary>
    public static void Quit() => Runtime.Current.RequestQuit();
}
