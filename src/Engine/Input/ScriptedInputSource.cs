using System.Numerics;

namespace Engine;

/// <summary>
/// Plays an <see cref="InputScript"/> back as the device: at each frame's snapshot every event whose time
/// has come (real time since the run started) is applied, so a run with a fixed frame time repeats exactly.
/// Only the window size is taken from <paramref name="window"/>; whatever a person does meanwhile is ignored.
/// The script's quit asks the runtime to end the run.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly InputScript m_script;
    private readonly IInputSource? m_window;
    private readonly InputState m_state = new();
    private readonly InputState m_windowState = new();
    private int m_next;

    // a glide in progress: from, to, start and end times
    private Vector2 m_glideFrom, m_glideTo;
    private double m_glideStart, m_glideEnd;
    private bool m_gliding;

    public ScriptedInputSource(InputScript script, IInputSource? window = null)
    {
        m_script = script ?? throw new ArgumentNullException(nameof(script));
        m_window = window;
    }

    /// <summary>True once every event has been applied and no glide is running.</summary>
    public bool IsFinished => m_next >= m_script.Events.Count && !m_gliding;

    public void Poll(InputState state)
    {
        if (m_window != null)
        {
            m_window.Poll(m_windowState);
            m_state.ScreenSize = m_windowState.ScreenSize;
        }
        double now = Runtime.Current.Clock.RealTime;
        var events = m_script.Events;
        while (m_next < events.Count && events[m_next].Time <= now + 1e-9)
        {
            Apply(events[m_next]);
            m_next++;
        }
        if (m_gliding)
        {
            double span = m_glideEnd - m_glideStart;
            float t = span <= 0 ? 1f : (float)Math.Clamp((now - m_glideStart) / span, 0, 1);
            m_state.PointerPosition = Vector2.Lerp(m_glideFrom, m_glideTo, t);
            if (t >= 1f) m_gliding = false;
        }
        m_state.ScrollDelta = 0;
        state.CopyFrom(m_state);
    }

    private void Apply(in InputScriptEvent e)
    {
        switch (e.Kind)
        {
            case InputScriptEventKind.KeyDown: m_state[e.Key] = true; break;
            case InputScriptEventKind.KeyUp: m_state[e.Key] = false; break;
            case InputScriptEventKind.ButtonDown: m_state.PointerButtons[e.Button] = true; break;
            case InputScriptEventKind.ButtonUp: m_state.PointerButtons[e.Button] = false; break;
            case InputScriptEventKind.PointerMove:
                m_gliding = false;
                m_state.PointerPosition = Point(e);
                break;
            case InputScriptEventKind.PointerGlide:
                m_glideFrom = m_state.PointerPosition;
                m_glideTo = Point(e);
                m_glideStart = e.Time;
                m_glideEnd = e.Time + e.Duration;
                m_gliding = true;
                break;
            case InputScriptEventKind.Quit:
                Debug.Log($"Input script '{m_script.Name}' ended the run at line {e.Line}.");
                Runtime.Current.RequestQuit();
                break;
        }
    }

    private Vector2 Point(in InputScriptEvent e)
        => e.Relative ? new Vector2(e.X * m_state.ScreenSize.X, e.Y * m_state.ScreenSize.Y) : new Vector2(e.X, e.Y);
}
