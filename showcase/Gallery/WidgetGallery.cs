/*
 * Builds a static scene in one pass: camera, floor and light first, then a screen canvas filled
 * section by section, then a panel standing in the world. Sections are placed by hand from a
 * running x and y, which are reassigned at the start of a section, so moving one means changing
 * its own start values. Fills that should move are gathered in a list along the way and handed at
 * the end to a GallerySweep on the canvas, which writes their amounts each frame. Nothing else
 * here changes after the build.
 */
using System.Numerics;
using Engine;

namespace Showcase;

/// <summary>
/// Every kind of interface drawing on one screen (--scene widgets): the shapes, each icon, the fills at
/// several amounts, turned and half-transparent elements and the text alignments, over a plain 3D floor.
/// The fills sweep slowly so a still picture and a running window both show them.
/// </summary>
public static class WidgetGallery
{
    public static void Build(Runtime runtime)
    {
        Application.targetFrameRate = 60;
        RenderSettings.skybox = new Material(new Color(0.9f, 0.92f, 0.95f)) { name = "Sky" };
        var cam = new GameObject("Main Camera") { tag = Engine.Camera.MainCameraTag };
        cam.transform.position = new Vector3(0f, 3f, -6f);
        // Aimed after the position is set, because the direction is worked out from where the
        // camera stands; the world panel later copies this rotation.
        cam.transform.LookAt(new Vector3(0f, 1f, 0f));
        cam.AddComponent<Engine.Camera>();
        var floor = new GameObject("Floor");
        floor.transform.localScale = new Vector3(2f, 1f, 2f);
        var fr = floor.AddComponent<MeshRenderer>();
        fr.primitive = PrimitiveType.Plane;
        fr.sharedMaterial = new Material(new Color(0.7f, 0.72f, 0.68f)) { name = "Floor" };
        new GameObject("Sun").AddComponent<Light>().transform.eulerAngles = new Vector3(50f, -30f, 0f);

        var canvas = UiKit.ScreenCanvas("Gallery");
        var ink = new Color(0.15f, 0.17f, 0.22f);
        var teal = new Color(0.1f, 0.55f, 0.6f);
        var orange = new Color(0.95f, 0.55f, 0.15f);
        // Anchors elements to the canvas's top left corner, where y grows upward, so places
        // further down the screen have more negative y.
        var topLeft = new Vector2(0f, 1f);

        // shapes
        float x = 80f, y = -80f;
        // With the pivot at the top left, the position names the heading's corner and the text
        // runs right and down from it; the other headings do the same.
        UiKit.Text("Shapes", canvas, topLeft, new Vector2(x, y + 20f), new Vector2(600f, 40f), "Rectangle, rounded, circle, ring", 28f, ink, TextAlignment.TopLeft)
            .rectTransform.pivot = new Vector2(0f, 1f);
        var shapes = new[] { ImageShape.Rectangle, ImageShape.RoundedRectangle, ImageShape.Circle, ImageShape.Ring };
        for (int i = 0; i < shapes.Length; i++)
        {
            // A step of 150 with a width of 120 leaves gaps of 30: the x positions are 140, 290,
            // 440 and 590.
            var img = UiKit.Image($"Shape {i}", canvas, topLeft, new Vector2(x + 60f + i * 150f, y - 90f), new Vector2(120f), teal, shapes[i]);
            img.cornerRadius = 28f;
        }

        // icons, on a dark tile each, names below
        y = -300f;
        UiKit.Text("Icons", canvas, topLeft, new Vector2(x, y + 20f), new Vector2(600f, 40f), "Icons", 28f, ink, TextAlignment.TopLeft).rectTransform.pivot = new Vector2(0f, 1f);
        for (int i = 0; i < UiIcons.All.Count; i++)
        {
            // Five tiles to a row, the integer division giving the row: icon 7 falls in column 2
            // of row 1, at x 390 and y -520. More icons add rows downward by themselves.
            float cx = x + 50f + (i % 5) * 130f, cy = y - 70f - (i / 5) * 150f;
            var tile = UiKit.Image($"Tile {i}", canvas, topLeft, new Vector2(cx, cy), new Vector2(100f), ink, ImageShape.RoundedRectangle);
            tile.cornerRadius = 18f;
            UiKit.Icon("Icon", tile, new Vector2(0.5f), Vector2.Zero, 80f, UiIcons.All[i], Color.white);
            // Anchored to the tile's bottom edge and moved 20 below it, so the name follows its
            // tile. The same string selects the icon and serves as its caption.
            UiKit.Text("Name", tile, new Vector2(0.5f, 0f), new Vector2(0f, -20f), new Vector2(130f, 30f), UiIcons.All[i], 20f, ink);
        }
        // small and large, to see them hold up
        UiKit.Icon("Small gear", canvas, topLeft, new Vector2(x + 690f, y - 70f), 24f, UiIcons.Gear, ink);
        UiKit.Icon("Large cash", canvas, topLeft, new Vector2(x + 690f, y - 190f), 150f, UiIcons.Cash, new Color(0.2f, 0.6f, 0.3f));

        // fills
        x = 1000f;
        y = -80f;
        UiKit.Text("Fills", canvas, topLeft, new Vector2(x, y + 20f), new Vector2(800f, 40f), "Fills: horizontal, vertical, radial", 28f, ink, TextAlignment.TopLeft).rectTransform.pivot = new Vector2(0f, 1f);
        // Collects the images whose fill amount GallerySweep overwrites each frame; an image that
        // must keep a fixed amount stays out of it.
        var sweepers = new List<Image>();
        var bar = UiKit.Image("Bar back", canvas, topLeft, new Vector2(x + 200f, y - 60f), new Vector2(400f, 44f), new Color(0f, 0f, 0f, 0.2f), ImageShape.RoundedRectangle);
        bar.cornerRadius = 22f;
        // A child of the same size centred on the back, so the unfilled part of the bar shows the
        // translucent back.
        var barFill = UiKit.Image("Bar", bar, new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 44f), orange, ImageShape.RoundedRectangle);
        barFill.cornerRadius = 22f;
        barFill.fillMethod = FillMethod.Horizontal;
        sweepers.Add(barFill);
        var vert = UiKit.Image("Column", canvas, topLeft, new Vector2(x + 460f, y - 110f), new Vector2(50f, 150f), teal, ImageShape.RoundedRectangle);
        vert.cornerRadius = 20f;
        vert.fillMethod = FillMethod.Vertical;
        sweepers.Add(vert);
        var radialKinds = new[] { ImageShape.Ring, ImageShape.Circle, ImageShape.Rectangle, ImageShape.Icon };
        for (int i = 0; i < radialKinds.Length; i++)
        {
            var pos = new Vector2(x + 60f + i * 140f, y - 260f);
            // The faint back shows the full shape behind a partial fill. For the icon kind a
            // circle stands in, since no icon is set on the back.
            UiKit.Image($"Radial back {i}", canvas, topLeft, pos, new Vector2(110f), new Color(0f, 0f, 0f, 0.12f), radialKinds[i] == ImageShape.Icon ? ImageShape.Circle : radialKinds[i]);
            var r = UiKit.Image($"Radial {i}", canvas, topLeft, pos, new Vector2(110f), i % 2 == 0 ? orange : teal, radialKinds[i]);
            if (radialKinds[i] == ImageShape.Icon) r.icon = UiIcons.Gear;
            r.ringThickness = 0.3f;
            r.fillMethod = FillMethod.Radial360;
            r.fillOrigin = FillOrigin.Top;
            // Only the circle, at index 1, runs counterclockwise, so both directions can be
            // compared side by side.
            r.fillClockwise = i != 1;
            sweepers.Add(r);
        }
        // fixed amounts: a quarter, a half, three quarters, and nearly full
        var amounts = new[] { 0.25f, 0.5f, 0.75f, 0.97f };
        for (int i = 0; i < amounts.Length; i++)
        {
            var r = UiKit.Image($"Timer {i}", canvas, topLeft, new Vector2(x + 60f + i * 140f, y - 400f), new Vector2(100f), orange, ImageShape.Ring);
            r.ringThickness = 0.25f;
            r.fillMethod = FillMethod.Radial360;
            r.fillOrigin = FillOrigin.Top;
            // These rings are not added to the sweepers, which would replace the amounts on the
            // next frame.
            r.fillAmount = amounts[i];
        }

        // turned and faded
        y = -620f;
        UiKit.Text("Turned", canvas, topLeft, new Vector2(x, y + 20f), new Vector2(800f, 40f), "Turned and half transparent", 28f, ink, TextAlignment.TopLeft).rectTransform.pivot = new Vector2(0f, 1f);
        for (int i = 0; i < 4; i++)
        {
            var panel = UiKit.Image($"Turned {i}", canvas, topLeft, new Vector2(x + 80f + i * 170f, y - 110f), new Vector2(140f, 80f), new Color(0.25f, 0.45f, 0.85f, 0.6f), ImageShape.RoundedRectangle);
            panel.cornerRadius = 16f;
            // Each panel turns 20 degrees further than the one before, and the label states the
            // size of the turn: panel 2 has z at -40 and reads 40°. Label and arrow are children,
            // so they turn along.
            panel.transform.localEulerAngles = new Vector3(0f, 0f, -20f * i);
            UiKit.Text("Label", panel, new Vector2(0.5f), Vector2.Zero, new Vector2(140f, 80f), $"{20 * i}°", 32f, Color.white);
            // Anchored to the right edge of the last panel and pushed 30 outward along the panel's
            // own axis, which is turned by 60 degrees, to show that anchoring follows the
            // rotation.
            if (i == 3) UiKit.Icon("Arrow", panel, new Vector2(1f, 0.5f), new Vector2(30f, 0f), 50f, UiIcons.Arrow, orange);
        }

        // text alignments in one box
        y = -820f;
        var box = UiKit.Image("Text box", canvas, topLeft, new Vector2(x + 300f, y - 80f), new Vector2(600f, 170f), new Color(1f, 1f, 1f, 0.85f), ImageShape.RoundedRectangle);
        box.cornerRadius = 12f;
        var aligns = Enum.GetValues<TextAlignment>();
        // One text per alignment, all laid over the same box and each naming its own alignment, so
        // a value added to the enum appears without a change here.
        foreach (var a in aligns)
        {
            var t = UiKit.Text(a.ToString(), box, new Vector2(0.5f), Vector2.Zero, new Vector2(600f, 170f), a.ToString(), 26f, ink, a);
            t.rectTransform.Stretch();
            t.margin = new Vector4(14f, 10f, 14f, 10f);
        }
        var auto = UiKit.Text("Auto", canvas, topLeft, new Vector2(x - 520f, y - 80f), new Vector2(420f, 120f), "Auto-sized 12.3K €", 100f, teal);
        auto.autoSize = true;
        auto.fontSizeMin = 10f;
        auto.fontSizeMax = 200f;
        // A child with the same 420 by 120 size as the text, making visible the box that the
        // automatic size has to fit.
        UiKit.Image("Auto frame", auto, new Vector2(0.5f), Vector2.Zero, new Vector2(420f, 120f), new Color(0f, 0f, 0f, 0.08f));

        // a world-space panel on the floor line
        var world = UiKit.WorldCanvas("World panel", new Vector2(1.6f, 0.8f));
        world.transform.position = new Vector3(0f, 1.2f, 0f);
        // Taking the camera's rotation sets the panel parallel to the view. It is copied once, so
        // the panel would not follow a camera that turned later.
        world.transform.rotation = cam.transform.rotation;
        UiKit.Image("Back", world, new Vector2(0.5f), Vector2.Zero, new Vector2(160f, 80f), new Color(0.1f, 0.1f, 0.15f, 0.7f), ImageShape.RoundedRectangle).cornerRadius = 16f;
        UiKit.Text("Caption", world, new Vector2(0.5f), Vector2.Zero, new Vector2(160f, 80f), "World", 36f, Color.white);

        // Comes last because ToArray takes a snapshot: an image added to the list after this would
        // not sweep.
        canvas.gameObject.AddComponent<GallerySweep>().images = sweepers.ToArray();
    }
}
