using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>The ease curves: progress in [0, 1] to eased progress (0 at 0, 1 at 1; OutBack overshoots in between).</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    private const float BounceScale = 7.5625f;
    private const float BounceSpan = 2.75f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Evaluate(Ease ease, float t)
    {
        // the default and the plain line first: a well-predicted test is cheaper than the jump table
        if (ease == Ease.OutQuad) return t * (2f - t);
        if (ease == Ease.Linear) return t;
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                if (t < 0.5f) return 2f * t * t;
                float u = 1f - t;
                return 1f - 2f * u * u;
            case Ease.OutBack:
                float b = t - 1f;
                return 1f + b * b * ((BackOvershoot + 1f) * b + BackOvershoot);
            case Ease.OutBounce:
                return Bounce(t);
            case Ease.InOutSine:
                return 0.5f * (1f - MathF.Cos(MathF.PI * t));
            default:
                return t;
        }
    }

    // four falling parabolas, each bounce lower than the one before
    private static float Bounce(float t)
    {
        if (t < 1f / BounceSpan) return BounceScale * t * t;
        if (t < 2f / BounceSpan)
        {
            t -= 1.5f / BounceSpan;
            return BounceScale * t * t + 0.75f;
        }
        if (t < 2.5f / BounceSpan)
        {
            t -= 2.25f / BounceSpan;
            return BounceScale * t * t + 0.9375f;
        }
        t -= 2.625f / BounceSpan;
        return BounceScale * t * t + 0.984375f;
    }
}
