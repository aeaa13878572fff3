namespace Engine;

/// <summary>Writes the preference store's changes at the end of every frame and when the runtime quits.</summary>
public sealed class PreferenceService : IRuntimeService
{
    public void Attach(Runtime runtime)
    {
        runtime.AddSystemHandler(FramePhase.EndOfFrame, this, Prefs.Flush);
        runtime.QuitHandlers.Add(Prefs.Flush);
    }
}
