/*
 * Gives UI tests a small world that moves only when told to: they add elements, place the pointer
 * and advance one frame of a sixtieth of a second per Step. All helpers work on the one Runtime
 * and its manual input state. Press, DragTo and Release each end with a Step, while PointerAt, Top
 * and HitNames leave time alone.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

/// <summary>A runtime with one screen-space canvas and a scripted pointer (screen pixels, origin bottom-left).</summary>
internal sealed class UiFixture
{
    public readonly Runtime Runtime;
    public readonly InputState Manual;
    public readonly Canvas Canvas;

    public UiFixture(float width = 1920, float height = 1080)
    {
        Runtime = Runtime.Create(1);
        Runtime.RethrowHookExceptions = true;
        Manual = Runtime.GetService<InputSystem>().Manual;
        // Set before the canvas is created and stepped, so that its first layout already uses this
        // size.
        Manual.ScreenSize = new Vector2(width, height);
        Canvas = CreateCanvas("Canvas");
        Step();
    }

    public Vector2 Screen => Manual.ScreenSize;
    public Vector2 Centre => Manual.ScreenSize / 2;

    public Canvas CreateCanvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<CanvasScaler>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An element anchored and pivoted at its parent's centre.</summary>
    public RectTransform Element(string name, Component parent, Vector2 anchoredPosition, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }

    public Image Image(string name, Component parent, Vector2 anchoredPosition, Vector2 size)
        => Element(name, parent, anchoredPosition, size).gameObject.AddComponent<Image>();

    public void Step() => Runtime.Step(1f / 60f);

    /// <summary>
    /// Tests measure y from the bottom and the input state from the top: on a screen 1080 high, y =
    /// 100 is stored as 980.
    /// </summary>
    public void PointerAt(Vector2 p) => Manual.PointerPosition = new Vector2(p.X, Manual.ScreenSize.Y - p.Y);

    /// <summary>
    /// The pointer moves before the Step, so the new position and the button change arrive in the
    /// same frame. The button then stays down through any DragTo until Release.
    /// </summary>
    public void Press(Vector2 p)
    {
        PointerAt(p);
        Manual.PointerButtons[0] = true;
        Step();
    }

    public void DragTo(Vector2 p)
    {
        PointerAt(p);
        Step();
    }

    public void Release(Vector2 p)
    {
        PointerAt(p);
        Manual.PointerButtons[0] = false;
        Step();
    }

    /// <summary>
    /// Takes the point as tests give it, without the flip in PointerAt, and does not move the
    /// pointer.
    /// </summary>
    public UiRaycastResult? Top(Vector2 p) => Runtime.GetService<CanvasSystem>().RaycastTop(p);

    public List<string> HitNames(Vector2 p)
    {
        var hits = new List<UiRaycastResult>();
        Runtime.GetService<CanvasSystem>().Raycast(p, hits);
        return hits.Select(h => h.gameObject.name).ToList();
    }
}
