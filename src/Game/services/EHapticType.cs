namespace MERIDAX;

/// <summary>The haptic kinds the game plays; passed to the device unchanged.</summary>
public enum EHapticType
{
    SUCCESS = 0,
    LIGHT_IMPACT = 1,
    MEDIUM_IMPACT = 2,
    HEAVY_IMPACT = 3,
}
