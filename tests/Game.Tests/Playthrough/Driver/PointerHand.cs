using System.Numerics;
using Engine;

namespace Game.Tests.Playthrough;

/// <summary>
/// A player's one finger on the window: it holds the floating joystick (pressed where it lands, then dragged
/// toward where the worker should go) or it clicks an interface element (aim, press, release: a frame each).
/// It writes the state the engine's input snapshot reads at the start of the next frame.
/// </summary>
public sealed class PointerHand
{
    // below the middle of the window, clear of the money display, the level and the settings button
    private static readonly Vector2 AnchorFraction = new(0.5f, 0.62f);

    private readonly InputState m_input;
    private bool m_holding;
    private Vector2 m_anchor;
    private int m_clickStep = -1;
    private Vector2 m_clickAt;

    public PointerHand(InputState input) => m_input = input;

    /// <summary>A click is under way; it needs a frame per step.</summary>
    public bool IsClicking => m_clickStep >= 0;

    public bool IsHolding => m_holding;

    /// <summary>The finger went down for the frame about to run: the stick has not heard of it yet.</summary>
    public bool IsFreshPress { get; private set; }

    /// <summary>
    /// Holds the stick deflected along <paramref name="direction"/> (x right, y up, unit length) by
    /// <paramref name="deflection"/> of its radius. The first frame only puts the finger down: a floating stick
    /// centres itself under the press.
    /// </summary>
    public void Steer(Vector2 direction, float deflection, float radiusPixels)
    {
        if (!m_holding)
        {
            m_anchor = m_input.ScreenSize * AnchorFraction;
            m_input.PointerPosition = m_anchor;
            m_input.PointerButtons[0] = true;
            m_holding = true;
            IsFreshPress = true;
            return;
        }
        IsFreshPress = false;
        var offset = direction * (deflection * radiusPixels);
        m_input.PointerPosition = m_anchor + new Vector2(offset.X, -offset.Y);
    }

    /// <summary>Lifts the finger off the stick: the worker stands.</summary>
    public void LetGo()
    {
        m_input.PointerButtons[0] = false;
        m_holding = false;
        IsFreshPress = false;
    }

    /// <summary>Starts a click on a screen point (pixels, origin bottom-left, as the interface measures).</summary>
    public void Click(Vector2 screenPoint)
    {
        m_clickAt = new Vector2(screenPoint.X, m_input.ScreenSize.Y - screenPoint.Y);
        m_clickStep = 0;
    }

    /// <summary>Carries the click on by one frame: aim (the finger lifted), press, release.</summary>
    public void AdvanceClick()
    {
        switch (m_clickStep)
        {
            case 0:
                LetGo();
                m_input.PointerPosition = m_clickAt;
                m_clickStep = 1;
                break;
            case 1:
                m_input.PointerButtons[0] = true;
                m_clickStep = 2;
                break;
            default:
                m_input.PointerButtons[0] = false;
                m_clickStep = -1;
                break;
        }
    }
}
