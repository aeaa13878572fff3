namespace MERIDAX;

/// <summary>Haptics while the switch is on.</summary>
public class VibrationManager : Singleton<VibrationManager>
{
    public void Haptic(EHapticType kind)
    {
    }
}
