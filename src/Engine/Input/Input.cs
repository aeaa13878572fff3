using System.Numerics;

namespace Engine;

/// <summary>Keys and pointer as seen at the start of the running frame.</summary>
public static class Input
{
    private static InputSystem Sys => Runtime.Current.GetService<InputSystem>();

    public static bool GetKey(KeyCode key) => Sys.Current[key];
    public static bool GetKeyDown(KeyCode key) => Sys.Current[key] && !Sys.Previous[key];
    public static bool GetKeyUp(KeyCode key) => !Sys.Current[key] && Sys.Previous[key];

    /// <summary>Pointer in pixels, origin at the bottom-left of the screen (as screen-space math expects).</summary>
    public static Vector3 mousePosition
    {
        get
        {
            var s = Sys.Current;
            return new Vector3(s.PointerPosition.X, s.ScreenSize.Y - s.PointerPosition.Y, 0f);
        }
    }

    public static bool GetMouseButton(int button) => Sys.Current.PointerButtons[button];
    public static bool GetMouseButtonDown(int button) => Sys.Current.PointerButtons[button] && !Sys.Previous.PointerButtons[button];
    public static bool GetMouseButtonUp(int button) => !Sys.Current.PointerButtons[button] && Sys.Previous.PointerButtons[button];

    public static Vector2 screenSize => Sys.Current.ScreenSize;
    public static float mouseScrollDelta => Sys.Current.ScrollDelta;
}
