using Engine;

namespace MERIDAX;

/// <summary>Plays haptics while the player's vibration switch is on. The switch is stored as "vibration_state_data", 0 meaning on.</summary>
public class VibrationManager : Singleton<VibrationManager>
{
    private bool state;

    protected override void Awake()
    {
        state = Prefs.GetInt(CommonTypes.VIBRATION_STATE_KEY) == 0;
        // written back at once, so any other stored value becomes 1
        ChangeState(state);
        base.Awake();
    }

    public void Haptic(EHapticType kind)
    {
        if (state) Haptics.Play(ToPattern(kind));
    }

    public void Vibrate()
    {
        if (state) Haptics.Vibrate();
    }

    public void ChangeState(bool state)
    {
        this.state = state;
        Prefs.SetInt(CommonTypes.VIBRATION_STATE_KEY, state ? 0 : 1);
        EventService.DispatchEvent(new VibrationStateChanged { State = state });
    }

    public bool GetState() => state;

    private static HapticPattern ToPattern(EHapticType kind) => kind switch
    {
        EHapticType.Success => HapticPattern.Success,
        EHapticType.LightImpact => HapticPattern.LightImpact,
        EHapticType.MediumImpact => HapticPattern.MediumImpact,
        EHapticType.HeavyImpact => HapticPattern.HeavyImpact,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a haptic kind"),
    };
}
