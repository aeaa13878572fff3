namespace MERIDAX;

/// <summary>Keeper of the configuration; every subsystem reaches the settings through it.</summary>
public class BootstrapManager : Singleton<BootstrapManager>
{
    [Engine.SerializeField] private GameSettings? m_gameSettings = null;

    public GameSettings GetGameSettings()
    {
        if (m_gameSettings == null) ErrorService.DispatchError("Game Settings is null!", true);
        return m_gameSettings!;
    }
}
