namespace MERIDAX;

/// <summary>Holds the configuration.</summary>
public class BootstrapManager : Singleton<BootstrapManager>
{
    [Engine.SerializeField] private GameSettings? m_gameSettings = null;

    public virtual GameSettings GetGameSettings() => m_gameSettings ?? throw new InvalidOperationException("Game Settings is null!");
}
