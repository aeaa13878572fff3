namespace Engine;

/// <summary>
/// Writes the preference store's changes at the end of every frame and when the runtime quits. While
/// writes fail (a full disk, a read-only folder) the player is told once on screen that progress cannot be
/// saved; the store keeps trying every frame and the notice goes when a write succeeds.
/// </summary>
public sealed class PreferenceService : IRuntimeService
{
    /// <summary>The topic of the notice that progress cannot be saved.</summary>
    public const string SaveNotice = "save";

    private Runtime m_runtime = null!;

    public void Attach(Runtime runtime)
    {
        m_runtime = runtime;
        runtime.AddSystemHandler(FramePhase.EndOfFrame, this, Flush);
        runtime.QuitHandlers.Add(Flush);
    }

    private void Flush()
    {
        Prefs.Flush();
        var store = Prefs.OpenStore;
        if (store == null) return;
        var board = m_runtime.GetService<MessageBoard>();
        // said once: a notice already up (the host's word on the data folder, say) stays until a save works
        if (store.SaveProblem is string problem)
        {
            if (!board.HasNotice(SaveNotice)) board.SetNotice(SaveNotice, $"Progress cannot be saved to '{store.Path}' ({problem}). The game keeps trying.");
        }
        else if (board.HasNotice(SaveNotice)) board.ClearNotice(SaveNotice);
    }
}
