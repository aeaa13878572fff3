using Engine;

namespace MERIDAX;

/// <summary>The lose panel: fades in with its sound and offers a retry of the level.</summary>
public class UILosePanel : UIPanel
{
    private const float FadeDuration = 0.25f;

    [SerializeField] private CanvasGroup? m_canvasGroup = null;

    // a second click before the scene changes would reload it again
    private bool retried;

    public override bool Initialize(object[] parameters)
    {
        UpdateContent();
        return base.Initialize(parameters);
    }

    public override void UpdateContent()
    {
        GameUtils.SwitchCanvasGroup(null, m_canvasGroup, FadeDuration);
        SoundManager.Instance.Play(CommonTypes.SFX_LOSE);
    }

    /// <summary>The retry button: reloads the level, once.</summary>
    public void RetryLevel()
    {
        if (retried) return;
        retried = true;
        LevelService.RetryLevel(0);
    }
}
