using Engine;

namespace Showcase;

/// <summary>Shows where the floating stick can be dragged while nothing steers it, and hides during a drag.</summary>
public sealed class DemoStickHint : Component
{
    public Joystick? joystick;
    public CanvasGroup? group;

    protected override void Update()
    {
        if (joystick == null || group == null) return;
        float target = joystick.IsPressed ? 0f : 1f;
        group.alpha = MathEx.MoveTowards(group.alpha, target, Time.deltaTime * 5f);
    }
}
