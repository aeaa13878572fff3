using Engine;

namespace MERIDAX;

/// <summary>
/// A button that clicks with a sound and a heavy haptic while it can be pressed. Whether it could is judged
/// when the click lands, so a click whose bound action turns the button off (an upgrade bought to its top)
/// still sounds.
/// </summary>
public class EButton : Button
{
    /// <summary>A tag of the sound table.</summary>
    [SerializeField] private string m_soundTag = CommonTypes.SFX_CLICK;

    private bool? interactableAtClick;

    protected override void Start()
    {
        onClick.AddListener(OnClick);
        base.Start();
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        interactableAtClick = IsInteractable();
        try
        {
            base.OnPointerClick(eventData);
        }
        finally
        {
            interactableAtClick = null;
        }
    }

    private void OnClick()
    {
        if (!(interactableAtClick ?? IsInteractable())) return;
        SoundManager.Instance.Play(m_soundTag);
        VibrationManager.Instance.Haptic(EHapticType.HeavyImpact);
    }
}
