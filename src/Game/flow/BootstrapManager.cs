using Engine;

namespace MERIDAX;

/// <summary>
/// The keeper of the configuration, placed in the boot scene and kept through every level load; after the
/// boot delay it hands over to the level cycle.
/// </summary>
public class BootstrapManager : Singleton<BootstrapManager>
{
    [SerializeField] private GameSettings? m_gameSettings = null;

    protected override void Start()
    {
        Boot().Forget();
    }

    /// <summary>The configuration; a missing one is fatal and throws "Game Settings is null!".</summary>
    public GameSettings GetGameSettings()
    {
        if (m_gameSettings is null) ErrorService.DispatchError("Game Settings is null!", true);
        return m_gameSettings!;
    }

    private async Task Boot()
    {
        Application.targetFrameRate = CommonTypes.DEFAULT_FPS;
        int delayMs = (int)Math.Round(GetGameSettings().BootstrapDelay * 1000.0, MidpointRounding.AwayFromZero);
        if (delayMs > 0) await GameTask.DelayRealtime(delayMs / 1000f);
        LevelService.InitializeLevel();
    }
}
