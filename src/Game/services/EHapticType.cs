namespace MERIDAX;

/// <summary>The haptic kinds the game plays; passed to the device unchanged.</summary>
public enum EHapticType
{
    Success = 0,
    LightImpact = 1,
    MediumImpact = 2,
    HeavyImpact = 3,
}
