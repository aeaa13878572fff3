namespace Engine;

/// <summary>The device haptic patterns the game plays.</summary>
public enum HapticPattern
{
    Success,
    LightImpact,
    MediumImpact,
    HeavyImpact,
}
