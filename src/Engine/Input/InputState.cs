using System.Numerics;

namespace Engine;

/// <summary>The device state at one frame: held keys, pointer position (pixels, origin top-left) and buttons.</summary>
public sealed class InputState
{
    private readonly bool[] m_keys = new bool[Enum.GetValues<KeyCode>().Length];

    public Vector2 PointerPosition { get; set; }
    public bool[] PointerButtons { get; } = new bool[3];
    /// <summary>Window size in pixels, so the interface can scale.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public float ScrollDelta { get; set; }

    public bool this[KeyCode key]
    {
        get => m_keys[(int)key];
        set => m_keys[(int)key] = value;
    }

    public void CopyFrom(InputState other)
    {
        Array.Copy(other.m_keys, m_keys, m_keys.Length);
        Array.Copy(other.PointerButtons, PointerButtons, PointerButtons.Length);
        PointerPosition = other.PointerPosition;
        ScreenSize = other.ScreenSize;
        ScrollDelta = other.ScrollDelta;
    }

    public void Clear()
    {
        Array.Clear(m_keys);
        Array.Clear(PointerButtons);
        ScrollDelta = 0;
    }
}
