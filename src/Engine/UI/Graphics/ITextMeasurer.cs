using System.Numerics;

namespace Engine;

/// <summary>
/// Measures text for auto-sizing. The host plugs in its font's real metrics; the result is in the same unit
/// as <paramref name="fontSize"/> (a line is <paramref name="fontSize"/> tall, lines split at '\n').
/// </summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize);
}
