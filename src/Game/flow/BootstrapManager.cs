using Engine;

namespace MERIDAX;

/// <summary>
/// The keeper of the configuration, placed in the boot scene and kept through every level load; after the
/// boot delay it hands over to the level cycle.
/// </summary>
public class BootstrapManager : Singleton<BootstrapManager>
{
    /// <summary>The longest boot delay a configuration may ask for, in seconds; a longer one is reported and cut to it.</summary>
    public const float MaxBootstrapDelay = 10f;

    [SerializeField] private GameSettings? m_gameSettings = null;

    /// <summary>The scene the configuration was booted from; no level may name it as its own scene.</summary>
    public static string? BootSceneName { get; private set; }

    protected override void Awake()
    {
        // the boot scene is only known here: a kept manager moves to the persistent scene
        if (gameObject.scene is { IsPersistent: false } scene) BootSceneName = scene.name;
        base.Awake();
    }

    protected override void Start()
    {
        ErrorService.ReportFailure(Boot(), "The boot");
    }

    /// <summary>Whether a configuration is given, without the fatal report of <see cref="GetGameSettings"/>.</summary>
    public bool HasGameSettings => m_gameSettings is not null;

    /// <summary>The configuration; a missing one is fatal and throws "Game Settings is null!".</summary>
    public GameSettings GetGameSettings()
    {
        if (m_gameSettings is null) ErrorService.DispatchError("Game Settings is null!", true, $"BootstrapManager on '{gameObject.name}': no configuration (field m_gameSettings).");
        return m_gameSettings!;
    }

    private async Task Boot()
    {
        Application.targetFrameRate = CommonTypes.DEFAULT_FPS;
        var settings = GetGameSettings();
        float delay = settings.BootstrapDelay;
        if (!float.IsFinite(delay) || delay < 0f || delay > MaxBootstrapDelay)
        {
            ErrorService.DispatchError($"GameSettings '{settings.path ?? settings.name}': BootstrapDelay {delay} is not a delay from 0 to {MaxBootstrapDelay} seconds; the boot waits {(delay > 0f ? MaxBootstrapDelay : 0f)} s.");
            delay = delay > 0f ? MaxBootstrapDelay : 0f;
        }
        int delayMs = (int)Math.Round(delay * 1000.0, MidpointRounding.AwayFromZero);
        if (delayMs > 0) await GameTask.DelayRealtime(delayMs / 1000f);
        LevelService.InitializeLevel();
    }
}
