namespace Engine;

/// <summary>How a tween's progress is shaped over its duration. Tweens default to <see cref="OutQuad"/>, sequences to <see cref="Linear"/>.</summary>
public enum Ease : byte
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    /// <summary>Overshoots the end a little, then settles.</summary>
    OutBack,
    OutBounce,
    InOutSine,
}
