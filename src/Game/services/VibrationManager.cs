using Engine;

namespace MERIDAX;

/// <summary>Plays haptics of a given kind.</summary>
public class VibrationManager : Singleton<VibrationManager>
{
    public void Haptic(EHapticType kind) => Debug.Log($"Haptic {kind}");
}
