using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>Feeds the engine's input snapshot from the window: keys, mouse as the pointer, window size.</summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] s_keys = BuildKeyTable();

    private readonly HashSet<KeyboardKey> m_tapped = new();

    public void Poll(InputState state)
    {
        // a tap shorter than a frame is pressed and released between two polls: it still counts as held for one frame
        m_tapped.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) m_tapped.Add((KeyboardKey)k);
        foreach (var (key, rl) in s_keys) state[key] = Raylib.IsKeyDown(rl) || m_tapped.Contains(rl);
        var mouse = Raylib.GetMousePosition();
        state.PointerPosition = mouse;
        state.PointerButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.PointerButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        state.PointerButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        state.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        state.ScrollDelta = Raylib.GetMouseWheelMove();
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(KeyCode, KeyboardKey)>();
        for (var k = KeyCode.A; k <= KeyCode.Z; k++) table.Add((k, KeyboardKey.A + (k - KeyCode.A)));
        for (var k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++) table.Add((k, KeyboardKey.Zero + (k - KeyCode.Alpha0)));
        for (var k = KeyCode.F1; k <= KeyCode.F12; k++) table.Add((k, KeyboardKey.F1 + (k - KeyCode.F1)));
        table.AddRange(new (KeyCode, KeyboardKey)[]
        {
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
        });
        // every engine key has a device key; a key added to the engine without one shows up here
        var missing = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && table.All(t => t.Item1 != k)).ToArray();
        if (missing.Length > 0) Engine.Debug.LogWarning($"No window key for {string.Join(", ", missing)}.");
        return table.ToArray();
    }
}
