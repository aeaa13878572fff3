using System.Numerics;
using Engine;
using MERIDAX;

/// <summary>
/// One box of stock. It is never parented to its carrier: every frame it glides after its stack place, the
/// box on place k at 1/(k + 1) of the base rates, so a carried stack trails and sways, the top the most.
/// A newly assigned place starts the box from rest; its rates ramp up over 0.25 s.
/// </summary>
public class BoxComponent : BaseComponent
{
    private const float RampDuration = 0.25f;
    private const float FadeDuration = 0.25f;

    private float positionSpeed;
    private float rotationSpeed;
    private BoxSlotComponent? slot;

    internal float PositionSpeed => positionSpeed;
    internal float RotationSpeed => rotationSpeed;

    /// <summary>Assigns the place; with <paramref name="updateParent"/> the box also becomes its child, keeping its world placement.</summary>
    public void Initialize(BoxSlotComponent slot, bool updateParent)
    {
        UpdateSlot(slot);
        if (updateParent) transform.SetParent(slot.transform, true);
    }

    /// <summary>Assigns the place to follow and restarts the rates from 0.</summary>
    public void UpdateSlot(BoxSlotComponent slot)
    {
        this.slot = slot;
        positionSpeed = 0f;
        rotationSpeed = 0f;

        int divisor = slot.GetIndex() + 1;
        var settings = BootstrapManager.Instance.GetGameSettings();
        var ramp = new Sequence();
        ramp.Join(Tweens.To(() => positionSpeed, v => positionSpeed = v, settings.BoxPositionLerpSpeed / divisor, RampDuration).WithTarget(gameObject));
        ramp.Join(Tweens.To(() => rotationSpeed, v => rotationSpeed = v, settings.BoxRotationLerpSpeed / divisor, RampDuration).WithTarget(gameObject));
        ramp.WithId(GetInstanceID());
        ramp.Play();
    }

    /// <summary>Stops following, shrinks to nothing in 0.25 s and is destroyed.</summary>
    public void FadeOut()
    {
        slot = null;
        var fade = new Sequence();
        fade.Join(transform.ScaleTo(Vector3.Zero, FadeDuration));
        fade.OnComplete(() => Destroy(gameObject));
        fade.WithId(GetInstanceID());
        fade.Play();
    }

    public void ResetSlot() => slot = null;

    public BoxSlotComponent? GetSlot() => slot == null ? null : slot;

    protected override void Update()
    {
        if (slot == null) return;

        var target = slot.transform;
        float dt = Time.deltaTime;
        // a spherical step about the world origin, not a straight one: the path bends near the origin
        transform.position = MathEx.Slerp(transform.position, target.position, positionSpeed * dt);
        transform.rotation = slot.GetIndex() == 0
            ? target.rotation
            : MathEx.Slerp(transform.rotation, target.rotation, rotationSpeed * dt);
    }
}
