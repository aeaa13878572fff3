using Engine;

namespace MERIDAX;

/// <summary>A button that clicks with a sound and a heavy haptic while it can be pressed.</summary>
public class EButton : Button
{
    /// <summary>A tag of the sound table.</summary>
    [SerializeField] private string m_soundTag = CommonTypes.SFX_CLICK;

    protected override void Start()
    {
        onClick.AddListener(OnClick);
        base.Start();
    }

    private void OnClick()
    {
        if (!IsInteractable()) return;
        SoundManager.Instance.Play(m_soundTag);
        VibrationManager.Instance.Haptic(EHapticType.HeavyImpact);
    }
}
