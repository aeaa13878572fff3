using System.Globalization;
using Engine;

namespace MERIDAX;

/// <summary>
/// The win panel: fades in, counts the level's end bonus down while currency icons fly from it to the money
/// display, credits the whole bonus at once, and offers the next level.
/// </summary>
public class UIWinPanel : UIPanel
{
    private const float FadeDuration = 0.25f;
    private const float CountDelay = 0.5f;
    private const float CountDuration = 1f;
    private const int FlightChance = 10;

    [SerializeField] private RectTransform? m_currencySlot = null;
    [SerializeField] private Text? m_additiveCashText = null;
    [SerializeField] private ParticleSystem? m_confettiParticle = null;
    [SerializeField] private CanvasGroup? m_canvasGroup = null;

    // a second click before the scene changes would skip a further level
    private bool advanced;

    public override bool Initialize(object[] parameters)
    {
        UpdateContent();
        return base.Initialize(parameters);
    }

    public override void UpdateContent()
    {
        GameUtils.SwitchCanvasGroup(null, m_canvasGroup, FadeDuration);

        int bonus = LevelService.GetCurrentLevel()?.EndGameBonusCurrency ?? 0;
        SetCashText(string.Format(CultureInfo.InvariantCulture, "+{0}", bonus));

        int count = bonus;
        Tweens.Sequence()
            .Join(Tweens.To(() => count, v => count = v, 0, CountDuration).WithFrom(bonus).WithDelay(CountDelay))
            .OnUpdate(() =>
            {
                if (GameRandom.Range(0, FlightChance) == 0 && m_currencySlot != null)
                    InterfaceManager.Instance.FlyCurrencyFromScreen(m_currencySlot.transform.position);
                SetCashText("+" + count.ToString("N0", CultureInfo.InvariantCulture).Replace(",", ""));
            })
            .Play();

        if (m_confettiParticle != null) m_confettiParticle.Play();
        GameManager.Instance.GetPlayerController()?.IncreaseCurrency(bonus, 0.25f, 1f);
        SoundManager.Instance.Play(CommonTypes.SFX_WIN);
    }

    /// <summary>The next-level button: advances the level cycle, once.</summary>
    public void NextLevel()
    {
        if (advanced) return;
        advanced = true;
        LevelService.NextLevel(0, true);
    }

    private void SetCashText(string text)
    {
        if (m_additiveCashText != null) m_additiveCashText.text = text;
    }
}
