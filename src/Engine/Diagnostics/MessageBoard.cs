namespace Engine;

/// <summary>
/// What the player must be told about the run itself, kept per runtime and shown by the host over the
/// game: the errors the game reported (a message screen, until the player dismisses it) and notices (a
/// line at the top of the window while they hold, such as progress that cannot be saved). Headless runs
/// keep the same lists, so tests and the host's exit code see what a player would have seen.
/// </summary>
public sealed class MessageBoard : IRuntimeService
{
    private readonly List<string> m_errors = new();
    private readonly List<(string Topic, string Message)> m_notices = new();

    public void Attach(Runtime runtime)
    {
    }

    /// <summary>The board of the running runtime, or null when there is none.</summary>
    public static MessageBoard? Current => Runtime.HasCurrent ? Runtime.Current.GetService<MessageBoard>() : null;

    /// <summary>
    /// Logs <paramref name="message"/> as an error and puts it on the running board's message screen. Each
    /// line should name what is wrong where: the file and the field, the key, the scene.
    /// </summary>
    public static void Report(string message)
    {
        Debug.LogError(message);
        Current?.AddError(message);
    }

    /// <summary>Errors on the message screen, oldest first; the same text is kept once.</summary>
    public IReadOnlyList<string> Errors => m_errors;

    /// <summary>Errors reported in this run, dismissed ones included.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>The notices being shown, in the order they were first set.</summary>
    public IEnumerable<string> Notices => m_notices.Select(n => n.Message);

    /// <summary>Asked at the end of every frame (the save notice), so it allocates nothing.</summary>
    public bool HasNotice(string topic)
    {
        foreach (var (t, _) in m_notices)
            if (t == topic) return true;
        return false;
    }

    public void AddError(string message)
    {
        ErrorCount++;
        if (!m_errors.Contains(message)) m_errors.Add(message);
    }

    /// <summary>The player has read the message screen; the game underneath shows again.</summary>
    public void DismissErrors() => m_errors.Clear();

    /// <summary>Shows a notice under <paramref name="topic"/> (replacing the one before); a new text is logged once, as a warning unless said otherwise.</summary>
    public void SetNotice(string topic, string message, LogLevel level = LogLevel.Warning)
    {
        int i = m_notices.FindIndex(n => n.Topic == topic);
        if (i >= 0 && m_notices[i].Message == message) return;
        Debug.Write(level, message);
        if (i >= 0) m_notices[i] = (topic, message);
        else m_notices.Add((topic, message));
    }

    public void ClearNotice(string topic) => m_notices.RemoveAll(n => n.Topic == topic);
}
