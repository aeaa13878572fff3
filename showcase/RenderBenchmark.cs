using System.Diagnostics;
using System.Numerics;
using Engine;
using Desktop;
using Raylib_cs;

namespace Showcase;

/// <summary>
/// What the engine's renderer adds to a frame, in milliseconds of its own work, against a bare Raylib loop,
/// at 1280x720 in a real window (run it under xvfb-run without a desktop). The scene: 1,500 primitives of
/// every kind, 200 billboard labels and 50 interface widgets (panels, captions, icons, timer rings and bars).
/// The bare loop draws what the engine's last frame drew, in its order (the same meshes at the same levels of
/// detail, matrices and colours, with the same shader), the same labels with the same glyph routine, and the
/// widgets where the engine last laid them out with Raylib's own shape, texture and text calls. Both sides
/// share the renderer's pixel work, so a ratio of their frames says little: the difference is what the engine
/// adds (its frame loop, transforms, the walk over its components, choosing, culling and sorting meshes, the
/// interface's layout, draw list and tessellation). The same difference is also taken of the frames without their
/// buffer swap, where a processor renderer waits for its threads to finish the pixels: those are the same for
/// both sides, and on a busy machine they are most of the noise. Rounds alternate so drift in the machine's speed hits both
/// alike; the spread is over rounds.
/// </summary>
public static class RenderBenchmark
{
    private const int Primitives = 1500;
    private const int Labels = 200;
    private const int Widgets = 50;
    private const int Rounds = 8;

    public static int Run(HostOptions options)
    {
        int framesPerRound = options.Frames ?? 150;
        if (!BenchWindow.Open(options)) return DesktopWindow.NoDisplayExitCode;

        var runtime = Runtime.Create(options.Seed);
        var world = runtime.GetService<RenderWorld>();
        BuildScene();
        BuildWidgets();
        var renderer = BenchWindow.Renderer(runtime, out var font);
        runtime.AddPhaseHandler(FramePhase.Render, () =>
        {
            Raylib.BeginDrawing();
            renderer.Draw(world, 1280, 720);
            Swap();
        });

        void EngineFrame() => runtime.Step(1f / 60f);

        // one engine frame lays the widgets out, so the bare loop can copy where they are
        EngineFrame();
        var bare = new BareLoop(renderer, world);

        var (engineMs, bareMs, added, addedBeforeSwap) = Paired(EngineFrame, bare.Frame, framesPerRound);
        Console.WriteLine($"render benchmark: {Primitives} primitives ({renderer.MeshesDrawnLastFrame} drawn), {Labels} world labels, {Widgets} widgets ({renderer.Canvas.CommandsLastFrame} painted, {bare.Commands} by the bare loop), 1280x720, renderer \"{DesktopWindow.RendererName}\", {Rounds} rounds of {framesPerRound} frames a side");
        Console.WriteLine($"  engine     {engineMs,7:0.000} ms/frame  {1000 / engineMs,7:0.0} fps  (median of the rounds' means)");
        Console.WriteLine($"  bare loop  {bareMs,7:0.000} ms/frame  {1000 / bareMs,7:0.0} fps");
        Console.WriteLine($"  the engine adds {Spread(added)} ms a frame (median of the rounds, min to max);");
        Console.WriteLine($"    before the swap, where the processor renderer's threads finish the same pixels for both: {Spread(addedBeforeSwap)} ms");

        // the interface alone over a cleared view, where the 3D scene's cost does not hide it
        void EngineInterface()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.DarkGray);
            renderer.Canvas.Draw(1280, 720, Engine.Camera.main);
            Swap();
        }
        void BareInterface()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.DarkGray);
            bare.DrawWidgets();
            Swap();
        }
        var (engineUiMs, bareUiMs, addedUi, addedUiBeforeSwap) = Paired(EngineInterface, BareInterface, framesPerRound);
        Console.WriteLine($"  allocated  {Allocated(EngineFrame, 100):0} bytes per engine frame, {Allocated(EngineInterface, 100):0} per interface pass");
        Console.WriteLine($"  interface alone (the {Widgets} widgets over a cleared view): engine {engineUiMs:0.000} ms/frame, bare loop {bareUiMs:0.000} ms/frame;");
        Console.WriteLine($"    the engine adds {Spread(addedUi)} ms a frame, {Spread(addedUiBeforeSwap)} ms before the swap");

        runtime.Quit();
        renderer.Dispose();
        font.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    // ticks spent in the buffer swap since the last look
    private static long s_swapTicks;

    /// <summary>Ends the frame and counts the swap's time, where a processor renderer waits for its threads' pixels.</summary>
    private static void Swap()
    {
        long t0 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        s_swapTicks += Stopwatch.GetTimestamp() - t0;
    }

    /// <summary>
    /// Warm-up, then rounds of each side in turns: the medians of the rounds' mean frames, and each round's
    /// difference, of whole frames and of frames without their swap.
    /// </summary>
    private static (double A, double B, List<double> Added, List<double> AddedBeforeSwap) Paired(Action a, Action b, int frames)
    {
        Measure(a, 60);
        Measure(b, 60);
        var ma = new List<double>();
        var mb = new List<double>();
        var added = new List<double>();
        var beforeSwap = new List<double>();
        for (int r = 0; r < Rounds; r++)
        {
            var (ta, sa) = Measure(a, frames);
            var (tb, sb) = Measure(b, frames);
            double ms = 1000.0 / frames;
            ma.Add(ta * ms);
            mb.Add(tb * ms);
            added.Add((ta - tb) * ms);
            beforeSwap.Add((ta - sa - (tb - sb)) * ms);
        }
        return (Median(ma), Median(mb), added, beforeSwap);
    }

    /// <summary>Seconds of <paramref name="frames"/> frames, and of their swaps.</summary>
    private static (double Total, double Swap) Measure(Action frame, int frames)
    {
        s_swapTicks = 0;
        var total = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        return (total.Elapsed.TotalSeconds, (double)s_swapTicks / Stopwatch.Frequency);
    }

    private static string Spread(List<double> values) => Figures.Spread(values, "0.000");

    /// <summary>Managed bytes one call of <paramref name="frame"/> allocates, averaged over <paramref name="frames"/>.</summary>
    private static double Allocated(Action frame, int frames)
    {
        frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) frame();
        return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
    }

    private static double Median(List<double> values) => Figures.Median(values);

    private static void BuildScene()
    {
        var rng = new Random(7);
        var sun = new GameObject("Sun");
        sun.transform.eulerAngles = new Vector3(50f, -35f, 0f);
        sun.AddComponent<Engine.Light>();

        var palette = new Engine.Material[12];
        for (int i = 0; i < palette.Length; i++)
            palette[i] = new Engine.Material(new Engine.Color((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble()), lit: i != 0) { name = $"Bench {i}" };

        var kinds = Enum.GetValues<PrimitiveType>();
        const int columns = 50;
        for (int i = 0; i < Primitives; i++)
        {
            var go = new GameObject($"Prim {i}");
            go.transform.position = new Vector3((i % columns - columns / 2) * 1.6f, 0.5f, (i / columns) * 1.6f);
            go.transform.eulerAngles = new Vector3(0f, rng.Next(360), 0f);
            var kind = kinds[i % kinds.Length];
            float s = 0.7f + (float)rng.NextDouble() * 0.4f;
            go.transform.localScale = kind == PrimitiveType.Plane ? new Vector3(s * 0.12f) : new Vector3(s);
            var r = go.AddComponent<MeshRenderer>();
            r.primitive = kind;
            r.sharedMaterial = palette[rng.Next(palette.Length)];
        }
        for (int i = 0; i < Labels; i++)
        {
            var go = new GameObject($"Label {i}");
            go.transform.position = new Vector3((i % 20 - 10) * 4f, 2f, (i / 20) * 4.8f);
            var l = go.AddComponent<TextLabel>();
            l.text = $"Shelf {i}  ${rng.Next(1, 999)}K";
            l.billboard = true;
            l.fontSize = 0.45f;
        }
        var cam = new GameObject("Camera") { tag = Engine.Camera.MainCameraTag };
        cam.transform.position = new Vector3(0f, 38f, -22f);
        cam.transform.LookAt(new Vector3(0f, 0f, 22f));
        cam.AddComponent<Engine.Camera>();
    }

    /// <summary>
    /// Fifty widgets on a screen-space canvas, ten to a row across the top of the view: a rounded panel with
    /// a caption, an icon, a timer ring part filled, and a bar part filled.
    /// </summary>
    private static void BuildWidgets()
    {
        var canvas = UiKit.ScreenCanvas("Bench HUD");
        var shade = new Engine.Color(0.05f, 0.07f, 0.12f, 0.55f);
        var gold = new Engine.Color(1f, 0.78f, 0.2f);
        var topLeft = new Vector2(0f, 1f);
        // five widgets a column
        for (int i = 0; i < Widgets / 5; i++)
        {
            float x = 30f + i * 188f;
            var panel = UiKit.Image($"Panel {i}", canvas, topLeft, new Vector2(x, -30f), new Vector2(170f, 64f), shade, ImageShape.RoundedRectangle);
            panel.cornerRadius = 20f;
            UiKit.Text("Caption", panel, new Vector2(0.5f), Vector2.Zero, new Vector2(170f, 64f), NumberFormatter.Format(1234L * (i + 1) * (i + 1)), 36f, Engine.Color.white);
            UiKit.Icon($"Icon {i}", canvas, topLeft, new Vector2(x, -110f), 80f, UiIcons.All[i % UiIcons.All.Count], Engine.Color.white);
            var ring = UiKit.Image($"Ring {i}", canvas, topLeft, new Vector2(x + 90f, -110f), new Vector2(80f, 80f), gold, ImageShape.Ring);
            ring.ringThickness = 0.25f;
            ring.fillMethod = FillMethod.Radial360;
            ring.fillOrigin = FillOrigin.Top;
            ring.fillAmount = 0.1f + 0.08f * i;
            var bar = UiKit.Image($"Bar {i}", canvas, topLeft, new Vector2(x, -200f), new Vector2(170f, 24f), gold, ImageShape.RoundedRectangle);
            bar.cornerRadius = 12f;
            bar.fillMethod = FillMethod.Horizontal;
            bar.fillAmount = 0.15f + 0.085f * i;
        }
    }

    /// <summary>The same frame drawn with Raylib alone from lists made once.</summary>
    private sealed class BareLoop
    {
        private readonly SceneRenderer m_renderer;
        private readonly (Mesh Mesh, Raylib_cs.Color Color, Matrix4x4 Model, bool Lit)[] m_meshes;
        private readonly (string Text, Vector3 Origin, Vector3 Right, Vector3 Up, float Size, Raylib_cs.Color Color)[] m_labels;
        private readonly Camera3D m_camera;
        private readonly Raylib_cs.Color m_background;
        private readonly Vector3 m_lightDir, m_lightColor, m_ambient;
        private readonly double m_near, m_far;
        private readonly (UiDrawCommand Command, Rectangle Area, Raylib_cs.Color Color, Rectangle IconSource, Vector2 TextAt)[] m_widgets;

        public BareLoop(SceneRenderer renderer, RenderWorld world)
        {
            m_renderer = renderer;
            var cam = Engine.Camera.main!;
            m_camera = SceneRenderer.ToRaylib(cam);
            m_near = cam.nearClipPlane;
            m_far = cam.farClipPlane;
            m_background = RaylibSpace.Color(cam.backgroundColor);
            var sun = world.ActiveSun!;
            m_lightDir = RaylibSpace.Point(sun.transform.forward);
            m_lightColor = RaylibSpace.Rgb(sun.color) * sun.intensity;
            m_ambient = RaylibSpace.Rgb(world.AmbientLight);
            m_meshes = renderer.MeshPainter.LastDrawList().ToArray();
            var ct = cam.transform;
            m_labels = world.Labels
                .OrderByDescending(l => Vector3.DistanceSquared(l.transform.position, ct.position))
                .Select(l => (l.text, l.transform.position, ct.right, ct.up, l.fontSize, RaylibSpace.Color(l.color)))
                .ToArray();

            var list = new UiDrawList();
            list.Build(new Vector2(1280, 720));
            var atlas = renderer.Canvas.Icons;
            m_widgets = new (UiDrawCommand, Rectangle, Raylib_cs.Color, Rectangle, Vector2)[list.Count];
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                // a bar shows its filled part; an icon keeps its square in the middle of its rectangle
                var rect = c.Fill is FillMethod.Horizontal or FillMethod.Vertical ? c.FillRect : c.Rect;
                var area = new Rectangle(rect.x, rect.y, rect.width, rect.height);
                var source = default(Rectangle);
                if (c.Kind == UiDrawKind.Icon && atlas.TryGet(c.Icon, out var uv))
                {
                    float side = MathF.Min(rect.width, rect.height);
                    area = new Rectangle(rect.center.X - side * 0.5f, rect.center.Y - side * 0.5f, side, side);
                    var t = atlas.Texture;
                    source = new Rectangle(uv.Min.X * t.Width, uv.Min.Y * t.Height, (uv.Max.X - uv.Min.X) * t.Width, (uv.Max.Y - uv.Min.Y) * t.Height);
                }
                var at = Vector2.Zero;
                if (c.Kind == UiDrawKind.Text)
                {
                    var size = Raylib.MeasureTextEx(renderer.Font.Font, c.Text!, c.FontSize, 0f);
                    at = new Vector2(MathF.Round(rect.center.X - size.X * 0.5f), MathF.Round(rect.center.Y - size.Y * 0.5f));
                }
                m_widgets[i] = (c, area, RaylibSpace.Color(c.Color), source, at);
            }
        }

        public void Frame()
        {
            var shader = m_renderer.Shader;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(m_background);
            Rlgl.SetClipPlanes(m_near, m_far);
            Raylib.BeginMode3D(m_camera);
            shader.SetLighting(m_lightDir, m_lightColor, m_ambient);
            bool? lit = null;
            shader.Begin(m_renderer.Options.DirectDraws);
            foreach (var (mesh, color, model, on) in m_meshes)
            {
                if (lit != on) shader.SetLit((lit = on).Value);
                shader.Draw(mesh, color, model);
            }
            shader.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            foreach (var l in m_labels) TextQuads.Draw(m_renderer.Font.Font, l.Text, l.Origin, l.Right, l.Up, l.Size, TextAlignment.Center, l.Color);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            DrawWidgets();
            Swap();
        }

        public int Commands => m_widgets.Length;

        /// <summary>The widgets where the engine laid them out, each with the Raylib call that draws its kind.</summary>
        public void DrawWidgets()
        {
            var font = m_renderer.Font.Font;
            var icons = m_renderer.Canvas.Icons.Texture;
            foreach (ref readonly var w in m_widgets.AsSpan())
            {
                var c = w.Command;
                var r = w.Area;
                switch (c.Kind)
                {
                    case UiDrawKind.RoundedRectangle:
                        Raylib.DrawRectangleRounded(r, c.CornerRadius * 2f / MathF.Min(c.Rect.width, c.Rect.height), 0, w.Color);
                        break;
                    case UiDrawKind.Circle:
                        Raylib.DrawCircleV(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), MathF.Min(r.Width, r.Height) * 0.5f, w.Color);
                        break;
                    case UiDrawKind.Ring:
                    {
                        float outer = MathF.Min(r.Width, r.Height) * 0.5f;
                        float from = c.Fill == FillMethod.Radial360 ? c.FillStartAngle : 0f, to = c.Fill == FillMethod.Radial360 ? c.FillEndAngle : 360f;
                        Raylib.DrawRing(new Vector2(r.X + outer, r.Y + outer), outer - c.Thickness, outer, from, to, 0, w.Color);
                        break;
                    }
                    case UiDrawKind.Icon:
                        Raylib.DrawTexturePro(icons, w.IconSource, r, Vector2.Zero, 0f, w.Color);
                        break;
                    case UiDrawKind.Text:
                        Raylib.DrawTextEx(font, c.Text!, w.TextAt, c.FontSize, 0f, w.Color);
                        break;
                    default:
                        Raylib.DrawRectangleRec(r, w.Color);
                        break;
                }
            }
        }
    }
}
