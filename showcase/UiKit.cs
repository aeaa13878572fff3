using System.Numerics;
using Engine;

namespace Showcase;

/// <summary>Shorthands for building interface trees in code: canvases, anchored elements, images, texts, buttons.</summary>
public static class UiKit
{
    /// <summary>A screen-space canvas laid out for full HD and scaled to the window.</summary>
    public static Canvas ScreenCanvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1920f, 1080f);
        scaler.matchWidthOrHeight = 0.5f;
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A world-space panel of <paramref name="metres"/>, 100 canvas units a metre.</summary>
    public static Canvas WorldCanvas(string name, Vector2 metres)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SetWorldSize(metres);
        return canvas;
    }

    /// <summary>
    /// An element anchored at <paramref name="anchor"/> of its parent and pivoted at the same point of itself, so
    /// (0, 0.5) with <paramref name="position"/> (30, 0) puts its left edge 30 units in from the parent's.
    /// </summary>
    public static RectTransform Element(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorAt(anchor);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>An element covering its parent's whole rectangle.</summary>
    public static RectTransform Stretched(string name, Component parent)
    {
        var rt = Element(name, parent, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        rt.Stretch();
        return rt;
    }

    public static Image Image(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, ImageShape shape = ImageShape.Rectangle)
    {
        var image = Element(name, parent, anchor, position, size).gameObject.AddComponent<Image>();
        image.color = color;
        image.shape = shape;
        return image;
    }

    public static Image Icon(string name, Component parent, Vector2 anchor, Vector2 position, float size, string icon, Color color)
    {
        var image = Image(name, parent, anchor, position, new Vector2(size), color);
        image.icon = icon;
        image.raycastTarget = false;
        return image;
    }

    public static Text Text(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var label = Element(name, parent, anchor, position, size).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        return label;
    }

    /// <summary>A rounded button with a centred caption; returns the button, the caption is its first child.</summary>
    public static Button Button(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, string caption, float fontSize, Color captionColor)
    {
        var face = Image(name, parent, anchor, position, size, color, ImageShape.RoundedRectangle);
        face.cornerRadius = MathF.Min(size.X, size.Y) * 0.3f;
        var button = face.gameObject.AddComponent<Button>();
        var label = Text("Caption", face, new Vector2(0.5f), Vector2.Zero, size, caption, fontSize, captionColor);
        label.rectTransform.Stretch();
        return button;
    }
}
