using System.Diagnostics;
using System.Globalization;

namespace Desktop;

/// <summary>
/// The --frame-times log: once a second, how many frames were drawn, how far apart they were (the worst
/// too), and how long a frame's parts took on average: the engine's frame without the drawing, the drawing,
/// and the buffer swap, which also holds the wait for the frame rate's cap (a frame that keeps the cap has
/// room to spare by that much; one that misses it waits nothing).
/// </summary>
public sealed class FrameTimeLog
{
    private readonly Action<string> m_write;
    private long m_windowStart, m_frameStart, m_lastFrameStart;
    private long m_engine, m_draw, m_swap, m_worst;
    private long m_drawStart, m_swapStart, m_frameDraw, m_frameSwap;
    private int m_frames;

    public FrameTimeLog(Action<string> write) => m_write = write;

    public void BeginFrame()
    {
        long now = Stopwatch.GetTimestamp();
        if (m_lastFrameStart != 0) m_worst = Math.Max(m_worst, now - m_lastFrameStart);
        else m_windowStart = now;
        m_lastFrameStart = m_frameStart = now;
        m_frameDraw = m_frameSwap = 0;
    }

    public void BeginDraw() => m_drawStart = Stopwatch.GetTimestamp();

    public void BeginSwap()
    {
        m_swapStart = Stopwatch.GetTimestamp();
        m_frameDraw += m_swapStart - m_drawStart;
    }

    public void EndSwap() => m_frameSwap += Stopwatch.GetTimestamp() - m_swapStart;

    /// <summary>Closes the frame; writes the line once a second has gone by since the last one.</summary>
    public void EndFrame()
    {
        long now = Stopwatch.GetTimestamp();
        m_engine += now - m_frameStart - m_frameDraw - m_frameSwap;
        m_draw += m_frameDraw;
        m_swap += m_frameSwap;
        m_frames++;
        long span = now - m_windowStart;
        if (span < Stopwatch.Frequency) return;
        m_write(Line(m_frames, span, m_worst, m_engine, m_draw, m_swap));
        m_windowStart = now;
        m_engine = m_draw = m_swap = m_worst = 0;
        m_frames = 0;
    }

    /// <summary>The log line of a second (or so) of frames; times are in stopwatch ticks.</summary>
    public static string Line(int frames, long span, long worst, long engine, long draw, long swap)
    {
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        double seconds = (double)span / Stopwatch.Frequency;
        return string.Create(CultureInfo.InvariantCulture,
            $"Frames: {frames / seconds:0.0} a second, {Ms(span) / frames:0.0} ms apart (worst {Ms(worst):0.0} ms); a frame's engine {Ms(engine) / frames:0.00} ms, drawing {Ms(draw) / frames:0.00} ms, swap and cap {Ms(swap) / frames:0.00} ms");
    }
}
