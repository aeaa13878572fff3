/*
 * Times one static scene drawn two ways and prints mean and median frame times with their ratio.
 * Run fills the runtime's world through BuildScene; BareLoop then copies camera, light, matrices
 * and labels out of it once, so the scene has to exist first and stay unchanged. Engine frames go
 * through runtime.Step, whose render handler calls SceneRenderer, while bare frames replay the
 * copied lists with that renderer's shader, meshes and font. Measure times both, first as warm-up,
 * then in alternating rounds.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Frame time of the engine's renderer against a bare Raylib loop, at 1280x720 in a real window (run it
/// under xvfb-run without a desktop). The scene: 1,500 primitives of every kind and 200 billboard labels.
/// The bare loop draws the same list (precomputed matrices and colours) with the same shader, meshes and
/// glyph routine, so the difference is what the engine adds: its frame loop, transforms and the walk over
/// its components. Rounds alternate so drift in the machine's speed hits both sides alike.
/// </summary>
public static class RenderBenchmark
{
    private const int Primitives = 1500;
    private const int Labels = 200;
    private const int Rounds = 8;

    public static int Run(HostOptions options)
    {
        int framesPerRound = options.Frames ?? 150;
        if (!DesktopWindow.Open(1280, 720, resizable: false))
        {
            Console.Error.WriteLine(DesktopWindow.NoDisplayMessage);
            return DesktopWindow.NoDisplayExitCode;
        }
        // Zero lifts Raylib's frame cap, whose waiting would otherwise count as frame time on both
        // sides.
        Raylib.SetTargetFPS(0);

        var runtime = Runtime.Create(options.Seed);
        var world = runtime.GetService<RenderWorld>();
        BuildScene();
        var font = HostFont.Load();
        var renderer = new SceneRenderer(font);
        var bare = new BareLoop(renderer, world);
        // Runs inside runtime.Step, so an engine frame begins and ends drawing just as
        // BareLoop.Frame does, which never steps the runtime.
        runtime.AddPhaseHandler(FramePhase.Render, () =>
        {
            Raylib.BeginDrawing();
            renderer.Draw(world, 1280, 720);
            Raylib.EndDrawing();
        });

        void EngineFrame() => runtime.Step(1f / 60f);

        // Warm-up: with no list and the result dropped, these 60 frames a side stay out of the
        // figures.
        Measure(EngineFrame, 60);
        Measure(bare.Frame, 60);
        double engineTotal = 0, bareTotal = 0;
        var engineFrames = new List<double>();
        var bareFrames = new List<double>();
        for (int r = 0; r < Rounds; r++)
        {
            engineTotal += Measure(EngineFrame, framesPerRound, engineFrames);
            bareTotal += Measure(bare.Frame, framesPerRound, bareFrames);
        }
        int n = Rounds * framesPerRound;
        // Seconds in total to milliseconds per frame: at the default 150 frames n is 8 · 150 =
        // 1200, so 2.4 s gives 2 ms, or 500 fps.
        double engineMs = engineTotal / n * 1000, bareMs = bareTotal / n * 1000;
        Console.WriteLine($"render benchmark: {Primitives} primitives ({renderer.MeshesDrawnLastFrame} drawn), {Labels} world labels, 1280x720, {n} frames per side");
        Console.WriteLine($"  engine     {engineMs,7:0.000} ms/frame  {1000 / engineMs,7:0.0} fps  (median {Median(engineFrames):0.000} ms)");
        Console.WriteLine($"  bare loop  {bareMs,7:0.000} ms/frame  {1000 / bareMs,7:0.0} fps  (median {Median(bareFrames):0.000} ms)");
        Console.WriteLine($"  ratio      {engineMs / bareMs:0.000}x the bare loop by mean frame time, {Median(engineFrames) / Median(bareFrames):0.000}x by median (goal <= 1.1x)");

        runtime.Quit();
        // The renderer and font release graphics resources, which needs the context that
        // CloseWindow destroys, so the window goes last.
        renderer.Dispose();
        font.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Returns seconds for the whole loop, list upkeep included, while perFrame gets milliseconds
    /// for each call alone, so mean and median rest on different clocks.
    /// </summary>
    private static double Measure(Action frame, int frames, List<double>? perFrame = null)
    {
        var total = Stopwatch.StartNew();
        var one = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            one.Restart();
            frame();
            perFrame?.Add(one.Elapsed.TotalMilliseconds);
        }
        return total.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Sorts a copy, so the list keeps its order. An even count takes the upper of the two middle
    /// values: 1200 frames give index 600.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }

    private static void BuildScene()
    {
        // The fixed seed, separate from options.Seed, repeats the scene from run to run; an added
        // or moved draw shifts the values after it.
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
            // 50 columns by 30 rows: x runs from -25 · 1.6 = -40 to 24 · 1.6 = 38.4, z from 0 to
            // 29 · 1.6 = 46.4.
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
        // Aims from the position just set, so the order matters; z = 22 is near the middle of the
        // grid's depth.
        cam.transform.LookAt(new Vector3(0f, 0f, 22f));
        cam.AddComponent<Engine.Camera>();
    }

    /// <summary>The same frame drawn with Raylib alone from lists made once.</summary>
    private sealed class BareLoop
    {
        private readonly SceneRenderer m_renderer;
        private readonly (Mesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color)[] m_lit, m_unlit;
        private readonly (string Text, Vector3 Origin, Vector3 Right, Vector3 Up, float Size, Raylib_cs.Color Color)[] m_labels;
        private readonly Camera3D m_camera;
        private readonly Raylib_cs.Color m_background;
        private readonly Vector3 m_lightDir, m_lightColor, m_ambient;
        private readonly double m_near, m_far;

        /// <summary>
        /// Needs a main camera, an active sun and a material on each renderer; later changes to the
        /// scene are not picked up.
        /// </summary>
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
            (Mesh, Matrix4x4, Raylib_cs.Color) Item(MeshRenderer r) => (renderer.Meshes[r.primitive], RaylibSpace.Model(r.transform.localToWorldMatrix), RaylibSpace.Color(r.sharedMaterial!.color));
            m_lit = world.Renderers.Where(r => r.sharedMaterial!.lit).Select(Item).ToArray();
            m_unlit = world.Renderers.Where(r => !r.sharedMaterial!.lit).Select(Item).ToArray();
            var ct = cam.transform;
            // Farthest first, because labels are drawn without depth writes and a later one covers
            // an earlier one. Sorting once is enough while the camera stands still; all labels
            // share its right and up axes, left unmirrored here.
            m_labels = world.Labels
                .OrderByDescending(l => Vector3.DistanceSquared(l.transform.position, ct.position))
                .Select(l => (l.text, l.transform.position, ct.right, ct.up, l.fontSize, RaylibSpace.Color(l.color)))
                .ToArray();
        }

        public void Frame()
        {
            var shader = m_renderer.Shader;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(m_background);
            // BeginMode3D builds its projection from these planes, so they are set before it.
            Rlgl.SetClipPlanes(m_near, m_far);
            Raylib.BeginMode3D(m_camera);
            shader.SetLighting(m_lightDir, m_lightColor, m_ambient);
            shader.SetLit(true);
            foreach (var (mesh, model, color) in m_lit) shader.Draw(mesh, color, model);
            shader.SetLit(false);
            foreach (var (mesh, model, color) in m_unlit) shader.Draw(mesh, color, model);
            // Queued geometry is drawn with the state in force at the flush, so anything pending
            // goes out before depth writes and culling are switched off.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            foreach (var l in m_labels) TextQuads.Draw(m_renderer.Font.Font, l.Text, l.Origin, l.Right, l.Up, l.Size, TextAlignment.Center, l.Color);
            // Flushes the labels while that state still holds. Restoring depth writes afterwards
            // also matters to the next frame's clear, which can't reset depth with the mask off.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
    }
}
