namespace MERIDAX;

public enum EHapticType
{
    Success,
    LightImpact,
    MediumImpact,
    HeavyImpact,
}
