namespace Engine;

/// <summary>Writes the preference store's changes at the end of every frame and when the runtime quits.</summary>
public sealed class PreferenceService : IRuntimeService
{
    public void Attach(Runtime runtime)
    {
        runtime.AddPhaseHandler(FramePhase.EndOfFrame, Prefs.Flush);
        runtime.QuitHandlers.Add(Prefs.Flush);
    }
}
