/*
 * Writes a generated scene and its templates to a temporary folder, then checks that the content
 * loader and the hand-written builder produce the same object count and checksum, throwing if they
 * differ, so the timings compare equal work. After that four cases are timed in turn: parse,
 * hand-written build, cold load and warm load. The content library is shared static state: the
 * cold case initialises it anew, and the warm case uses what that left loaded. Each case unloads
 * its scene before the next starts, and the cold to hand-written ratio decides the result.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace Bench.Content;

/// <summary>
/// Loads a 2,000-object scene made mostly of template instances, against the hand-written baseline: the same
/// files read and parsed by System.Text.Json, then the same objects built from them by code that knows their
/// types (<see cref="HandBuilder"/>), adopted and woken. Cold: a fresh content library each time, so the
/// templates are read and built too; warm: templates already loaded. The parse alone is reported too.
/// </summary>
public sealed class ContentLoadBenchmark : IBenchmark
{
    public string Name => "content-load";
    public string Description => "a 2,000-object scene of template instances against parse plus hand-written construction";

    private const int Iterations = 200, Runs = 3;

    /// <summary>
    /// The order matters: index 0 is parsed as a scene, the others as templates. The template paths
    /// are also the dictionary keys in HandBuild, so they must equal the "template" values in the
    /// JSON.
    /// </summary>
    private static readonly string[] Files = { "scenes/level.json", "templates/shelf.json", "templates/crate.json", "templates/pad.json" };

    public bool Run(TextWriter output)
    {
        // The process id keeps two benches running at once out of each other's folder.
        var root = Path.Combine(Path.GetTempPath(), "meridax-bench-content-" + Environment.ProcessId);
        Directory.CreateDirectory(root);
        try
        {
            return RunIn(root, output);
        }
        finally
        {
            // Runs after an exception too, such as a failed comparison of the two builds.
            Directory.Delete(root, recursive: true);
        }
    }

    private static bool RunIn(string root, TextWriter output)
    {
        int objects = Generate(root);
        // Read once here, so the parse case works from memory, while HandBuild reads the files
        // from disk on each call.
        var files = Files.Select(f => File.ReadAllBytes(Path.Combine(root, f))).ToArray();
        long bytes = files.Sum(f => (long)f.Length);

        var rt = Runtime.Create(1);
        ContentDatabase.Initialize(root);
        SceneManager.LoadScene("level");
        long loaded = Checksum(rt, SceneManager.GetActiveScene(), out int built);
        // The expected count comes from Generate's own tally, not from either builder, so an
        // object lost or doubled by the loader shows here.
        if (built != objects) throw new InvalidOperationException($"expected {objects} objects, built {built}");
        rt.UnloadScene(SceneManager.GetActiveScene());
        HandBuild(root, rt);
        // HandBuild returns nothing, so its scene is taken from the end of the list; no other
        // scene may be created between the two lines.
        var hand = rt.Scenes[^1];
        long handSum = Checksum(rt, hand, out int handBuilt);
        if (handBuilt != objects || handSum != loaded)
            throw new InvalidOperationException($"the hand-written build differs from the loader's ({handBuilt} objects, checksum {handSum} vs {loaded})");
        rt.UnloadScene(hand);

        var coldRatios = new List<double>();
        var warmRatios = new List<double>();
        var floorRatios = new List<double>();
        // Declared outside the loop so that the last run's times are still there to print.
        double[] medians = Array.Empty<double>();
        for (int run = 0; run < Runs; run++)
        {
            // the four are measured in turns, so that a busy machine slows them alike
            medians = Measure(run == 0,
                (() => ParseFloor(files), () => { }),
                (() => HandBuild(root, rt), () => rt.UnloadScene(rt.Scenes[^1])),
                (() => { ContentDatabase.Initialize(root); SceneManager.LoadScene("level"); }, () => rt.UnloadScene(SceneManager.GetActiveScene())),
                (() => SceneManager.LoadScene("level"), () => rt.UnloadScene(SceneManager.GetActiveScene())));
            // The indexes follow the order of the cases above: 0 parse, 1 hand-written, 2 cold, 3
            // warm. Each ratio divides figures of the same run, so 10 ms by hand and 15 ms cold
            // give 1.5.
            coldRatios.Add(medians[2] / medians[1]);
            warmRatios.Add(medians[3] / medians[1]);
            floorRatios.Add(medians[2] / medians[0]);
        }
        double floor = medians[0], handMs = medians[1], cold = medians[2], warm = medians[3];

        output.WriteLine($"content-load: {objects} objects ({bytes / 1024} KiB of JSON), medians of {Iterations} loads, {Runs} runs");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  parse only (System.Text.Json to plain objects):  {floor:F2} ms"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  parse plus hand-written construction:           {handMs:F2} ms"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  loader, cold (templates read and built):        {cold:F2} ms  {Bench.Measure.Spread(coldRatios)}x of hand-written, {Bench.Measure.Spread(floorRatios)}x of the parse"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  loader, warm (templates already loaded):        {warm:F2} ms  {Bench.Measure.Spread(warmRatios)}x of hand-written"));
        output.WriteLine("  (last run's times; ratios are the median of the runs, min to max)");
        // With three runs the index is 1, the middle of the sorted ratios; an even number of runs
        // would give the upper of the two middle ones.
        double coldRatio = coldRatios.Order().ElementAt(Runs / 2);
        output.WriteLine(coldRatio <= 2.0 ? "  goal (cold within 2x of hand-written construction): met" : "  goal (cold within 2x of hand-written construction): NOT met");
        // Only the cold ratio decides; the warm and parse ratios are just reported.
        return coldRatio <= 2.0;
    }

    // what the floor made stays reachable until the next run, as a loaded scene does
    private static SceneDocument? s_kept;
    private static ObjectDocument? s_keptTemplate;

    /// <summary>
    /// The generated files contain comments and trailing commas, both of which System.Text.Json
    /// rejects by default. One shared instance also keeps the serializer's cached type metadata
    /// between calls.
    /// </summary>
    private static readonly JsonSerializerOptions s_options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static void ParseFloor(byte[][] files)
    {
        s_kept = JsonSerializer.Deserialize<SceneDocument>(files[0], s_options);
        for (int i = 1; i < files.Length; i++) s_keptTemplate = JsonSerializer.Deserialize<ObjectDocument>(files[i], s_options);
    }

    /// <summary>Reads and parses the files as the loader does cold, then builds the scene by hand.</summary>
    private static void HandBuild(string root, Runtime rt)
    {
        var scene = JsonSerializer.Deserialize<SceneDocument>(File.ReadAllBytes(Path.Combine(root, Files[0])), s_options)!;
        // Filled anew on each call, so every hand-written build pays for parsing its templates, as
        // a cold load does.
        var templates = new Dictionary<string, ObjectDocument>();
        for (int i = 1; i < Files.Length; i++)
            templates[Files[i]] = JsonSerializer.Deserialize<ObjectDocument>(File.ReadAllBytes(Path.Combine(root, Files[i])), s_options)!;
        new HandBuilder(templates).Build(scene, rt, rt.CreateScene("hand"));
    }

    /// <summary>What both builds must agree on: objects, their activity, places and the shelves' fields.</summary>
    private static long Checksum(Runtime rt, Scene scene, out int count)
    {
        long sum = 0;
        count = 0;
        // Inactive objects are included because every third shelf switches off its Slot 2, which
        // must still be counted.
        foreach (var go in rt.AllObjects(includeInactive: true))
        {
            // The runtime lists the objects of all its scenes, so others are skipped.
            if (!ReferenceEquals(go.scene, scene)) continue;
            count++;
            var p = go.transform.position;
            // Multiplying by 31 makes the order count: both builds must list their objects in the
            // same sequence. The axes have different weights, so (15, 0, 4) adds 1,500 +
            // 4,000,000. The sum may overflow and wrap, which does no harm as only equality is
            // tested.
            sum = sum * 31 + (go.activeInHierarchy ? 1 : 0) + (long)MathF.Round(p.X * 100 + p.Y * 10_000 + p.Z * 1_000_000) + go.tag.Length;
            var shelf = go.GetComponent<BenchShelf>();
            if (shelf != null) sum += shelf.Id;
            var slot = go.GetComponent<BenchSlot>();
            // An interactable slot 1 adds 3 + 1 = 4, and slot 2 with the flag off adds 6.
            if (slot != null) sum += slot.Index * 3 + (slot.Interactable ? 1 : 0);
            var box = go.GetComponent<BoxCollider>();
            // A shelf's box of 2 by 1 by 0.5 adds 20 + 100 + 500 = 620; the 7 tells a trigger from
            // a solid box.
            if (box != null) sum += (long)(box.size.X * 10 + box.size.Y * 100 + box.size.Z * 1000) + (box.isTrigger ? 7 : 0);
        }
        return sum;
    }

    /// <summary>
    /// Returns the median milliseconds of each case, in the order given.
    /// </summary>
    private static double[] Measure(bool warmUp, params (Action Work, Action Reset)[] cases)
    {
        // long enough for the tiered JIT to settle on optimised code
        var warm = Stopwatch.StartNew();
        // Goes on until both 60 rounds and 1.5 seconds are reached. Later runs pass false and skip
        // it, as the code is compiled by then.
        for (int i = 0; warmUp && (i < 60 || warm.ElapsedMilliseconds < 1500); i++)
            foreach (var (work, reset) in cases) { work(); reset(); }
        var times = cases.Select(_ => new double[Iterations]).ToArray();
        for (int i = 0; i < Iterations; i++)
        {
            for (int c = 0; c < cases.Length; c++)
            {
                var sw = Stopwatch.StartNew();
                cases[c].Work();
                sw.Stop();
                times[c][i] = sw.Elapsed.TotalMilliseconds;
                // Outside the timed span, so unloading a scene costs the figures nothing.
                cases[c].Reset();
            }
        }
        // Index 100 of 200 sorted times is the upper of the two middle values.
        return times.Select(t => { Array.Sort(t); return t[Iterations / 2]; }).ToArray();
    }

    /// <summary>Writes the bench content; returns the number of objects the scene builds.</summary>
    private static int Generate(string root)
    {
        void Write(string path, string text)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }

        Write("manifest.json", """{ "scenes": [ "scenes/level.json" ] }""");
        // The name Pad is what the shelf's "Shelf/Pad" reference and the scene's overrides look
        // for, so the three must change together.
        Write("templates/pad.json", """
            // a price pad: the trigger area of a fixture for sale
            {
              "name": "Pad",
              "tag": "Sellable",
              "components": [ { "type": "BoxCollider", "isTrigger": true, "size": [2, 0.1, 2] } ],
            }
            """);
        Write("templates/crate.json", """
            {
              "name": "Crate",
              "components": [ { "type": "BoxCollider", "size": [0.5, 0.5, 0.5] }, { "type": "BenchSlot", "Index": 0 } ],
              "children": [ { "name": "Lid", "position": [0, 0.25, 0] } ],
            }
            """);
        // The references start with the template's own root name, Shelf, although the scene
        // renames each instance to "Shelf 0", "Shelf 1" and so on.
        Write("templates/shelf.json", """
            // a shelf: three product places and a price pad (a nested template)
            {
              "name": "Shelf",
              "components": [
                { "type": "BoxCollider", "size": [2, 1, 0.5] },
                {
                  "type": "BenchShelf",
                  "m_id": 0,
                  "m_price": 150,
                  "m_color": "#66CC99",
                  "m_offset": [0, 0.5, 0],
                  "m_sell": { "ref": "Shelf/Pad" },
                  "m_slots": [ { "ref": "Shelf/Slot 0" }, { "ref": "Shelf/Slot 1" }, { "ref": "Shelf/Slot 2" } ],
                  "m_items": [ { "Level": 0, "Cost": 0, "Value": 1 }, { "Level": 1, "Cost": 50, "Value": 1.5 } ],
                },
              ],
              "children": [
                { "name": "Slot 0", "position": [-0.6, 0.5, 0], "components": [ { "type": "BenchSlot", "Index": 0 } ] },
                { "name": "Slot 1", "position": [0, 0.5, 0], "components": [ { "type": "BenchSlot", "Index": 1 } ] },
                { "name": "Slot 2", "position": [0.6, 0.5, 0], "components": [ { "type": "BenchSlot", "Index": 2, "Interactable": false } ] },
                { "template": "templates/pad.json", "position": [0, 0, 1.5] },
              ],
            }
            """);

        // 280 shelves (5 objects each), 200 crates (2 each) and 100 plain objects with a child: 2,000 objects,
        // 1,800 of them from template instances
        var sb = new StringBuilder();
        sb.Append("{\n  \"objects\": [\n");
        int objects = 0;
        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < 280; i++)
        {
            // Shelves stand in rows of 20; number 45 lands at x = 5 * 3 = 15, z = 2 * 2 = 4,
            // turned by 90 degrees.
            sb.Append(inv, $$"""    { "template": "templates/shelf.json", "name": "Shelf {{i}}", "position": [{{i % 20 * 3}}, 0, {{i / 20 * 2}}], "rotation": [0, {{i % 4 * 90}}, 0],""");
            // Gives each instance its own id and price over the template's 0 and 150, so a build
            // that ignored these values would change the checksum.
            sb.Append(inv, $$""" "components": [ { "type": "BenchShelf", "m_id": {{i}}, "m_price": {{100 + i}} } ]""");
            // Applies to 94 of the 280 shelves. It alters children without adding or removing any,
            // so the tally of five holds.
            if (i % 3 == 0) sb.Append(""", "overrides": { "Slot 2": { "active": false }, "Pad": { "position": [0, 0, 2] } }""");
            sb.Append(" },\n");
            objects += 5;
        }
        for (int i = 0; i < 200; i++)
        {
            // Crate 37 lands at x = 7, z = -5; rows start at -2, clear of the shelves, whose z is
            // never negative.
            sb.Append(inv, $$"""    { "template": "templates/crate.json", "name": "Crate {{i}}", "position": [{{i % 10}}, 0, -{{i / 10 + 2}}], "scale": 1.5 },""").Append('\n');
            objects += 2;
        }
        for (int i = 0; i < 100; i++)
        {
            sb.Append(inv, $$"""    { "name": "Wall {{i}}", "tag": "Wall", "position": [{{i}}, 1, -30], "scale": [1, 2, 0.2], "components": [ { "type": "BoxCollider" } ], "children": [ { "name": "Trim", "position": [0, 1, 0] } ] },""").Append('\n');
            objects += 2;
        }
        // The last object written leaves a comma before this bracket, which parses only because
        // trailing commas are allowed.
        sb.Append("  ],\n}\n");
        Write("scenes/level.json", sb.ToString());
        return objects;
    }
}
