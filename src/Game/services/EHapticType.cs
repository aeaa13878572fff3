namespace MERIDAX;

/// <summary>The haptic patterns the game plays.</summary>
public enum EHapticType
{
    Success,
    LightImpact,
    MediumImpact,
    HeavyImpact,
}
