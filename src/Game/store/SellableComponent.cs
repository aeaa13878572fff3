using System.Numerics;
using Engine;
using MERIDAX;

/// <summary>
/// Base of every fixture bought by paying its price in instalments on its price pad. It fixes the asked
/// price on the fixture's first initialisation, takes the payments with a throttled sound and haptic, and
/// announces the completed purchase. The kinds load their own record, then call <see cref="Initialize"/>.
/// </summary>
public class SellableComponent : BaseComponent
{
    private const float FeedbackInterval = 0.1f;
    private const float CrossScaleDuration = 0.5f;

    [SerializeField] protected int m_id;
    [SerializeField] protected int m_initialPrice;
    [SerializeField] protected TextLabel? m_leftPriceText;

    protected Sellable? sellable;

    /// <summary>Game time since the last payment feedback; 0 means the next partial payment plays it at once.</summary>
    protected float feedbackTimer;

    /// <summary>Fixes the first-time price; the kind's override has loaded the record before and saves it after.</summary>
    public virtual void Initialize()
    {
        if (sellable!.IsInitialized) return;
        sellable.Id = m_id;
        // the price is the single-precision product, cut toward zero (1.5 x 7 asks 10)
        float price = LevelService.GetCurrentLevel()!.Multiplier * m_initialPrice;
        sellable.LeftPrice = (int)price;
    }

    /// <summary>Writes the price label; an override calls this at its end.</summary>
    public virtual void UpdateContent()
    {
        if (m_leftPriceText != null) m_leftPriceText.text = "$" + NumberFormatter.Format((double)sellable!.LeftPrice);
    }

    /// <summary>Shows the bought look (true) or the for-sale look (false), animated or at once.</summary>
    public virtual void UpdateActiveState(bool state, bool withAnimation, bool buildNavigation)
    {
    }

    /// <summary>Enlarges or restores the price pad; leaving the pad (false) also resets the feedback throttle.</summary>
    public virtual void UpdateHighlightState(bool state)
    {
        if (!state) feedbackTimer = 0f;
    }

    /// <summary>Takes one instalment that has already left the wallet; true exactly when it completed the purchase.</summary>
    public bool Pay(int cash)
    {
        if (sellable!.LeftPrice <= 0) return false;

        sellable.LeftPrice = Math.Max(sellable.LeftPrice - cash, 0);
        sellable.SaveData();
        UpdateContent();

        if (sellable.LeftPrice <= 0)
        {
            UpdateActiveState(true, true, true);
            SoundManager.Instance.Play(CommonTypes.SFX_UPGRADE);
            VibrationManager.Instance.Haptic(EHapticType.HeavyImpact);
            EventService.DispatchEvent(new SellablePurchasedEvent { Sellable = sellable });
            return true;
        }

        if (feedbackTimer == 0f || feedbackTimer > FeedbackInterval)
        {
            SoundManager.Instance.Play(CommonTypes.SFX_PUT);
            VibrationManager.Instance.Haptic(EHapticType.MediumImpact);
            feedbackTimer = 0f;
        }
        feedbackTimer += Time.deltaTime;
        return false;
    }

    public Sellable? GetSellable() => sellable;

    public int GetId() => m_id;

    public int GetInitialPrice() => m_initialPrice;

    public bool GetState() => sellable!.LeftPrice <= 0;

    /// <summary>The price pad's highlight, then the feedback throttle's reset when the worker leaves.</summary>
    protected void HighlightBackground(Image? background, bool state)
    {
        PadHighlight.Play(background, state);
        if (!state) feedbackTimer = 0f;
    }

    /// <summary>
    /// The purchase look of shelves, automatic cash boxes and delivery points: at once, or the for-sale part
    /// shrinking while the bought part grows, with the navigation rebuilt when a purchase has finished.
    /// </summary>
    protected void CrossScale(Transform? sell, Transform? bought, bool state, bool withAnimation, bool buildNavigation)
    {
        if (!withAnimation)
        {
            sell?.gameObject.SetActive(!state);
            bought?.gameObject.SetActive(state);
            return;
        }

        var shown = state ? bought : sell;
        var hidden = state ? sell : bought;
        var sequence = new Sequence();
        if (hidden != null) sequence.Join(hidden.ScaleTo(Vector3.Zero, CrossScaleDuration));
        if (shown != null) sequence.Join(shown.ScaleTo(Vector3.One, CrossScaleDuration));
        sequence.OnStart(() =>
        {
            if (shown == null) return;
            shown.localScale = Vector3.Zero;
            shown.gameObject.SetActive(true);
        });
        sequence.OnComplete(() =>
        {
            hidden?.gameObject.SetActive(false);
            if (state && buildNavigation) GameManager.Instance.BuildNavigationMesh().Forget();
        });
        sequence.Play();
    }
}
