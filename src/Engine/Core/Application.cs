namespace Engine;

/// <summary>Process-wide settings the host reads.</summary>
public static class Application
{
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
