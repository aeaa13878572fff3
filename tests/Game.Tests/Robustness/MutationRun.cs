/*
 * Measures how the game stands up to damaged files. `Run` reads the options, then `Saves` damages
 * copies of one prepared store and `Content` damages copies of the content folder; both start the
 * game headless on each copy and sort the outcome into a `Tally`, which `Print` writes out and
 * `Run` turns into the exit code. Each works in a temporary folder of its own and must end in
 * `Restore`, because the content database is shared by the whole process. The starts use the same
 * game seed, so differences between them come from the files.
 */
using Engine;
using MERIDAX;

namespace Game.Tests.Robustness;

/// <summary>
/// Starts the game on a few hundred damaged stores and damaged content folders and counts what a player
/// would have met: a crash (an exception nothing reported), a start stuck without a message, and for stores,
/// saved data lost beyond what was damaged (compared with a start on the undamaged store); for content, the
/// damages the content check let through although the game could not start cleanly. Run on demand:
/// <code>dotnet tests/Game.Tests/bin/Debug/net10.0/Game.Tests.dll mutation-run --saves 300 --content 300 --seed 1</code>
/// </summary>
internal static class MutationRun
{
    public const string Mode = "mutation-run";

    // grows with every frame of play, so it differs whenever a run plays a frame more or less
    private static readonly string[] s_volatile = ["play_time"];

    public sealed class Tally
    {
        public int Runs;
        public int Crashed;
        public int Stuck;
        /// <summary>
        /// Counts stores, while LostAtoms adds up their entries: two stores that lose 3 and 1
        /// entries make Lost 2 and LostAtoms 4.
        /// </summary>
        public int Lost;
        public int LostAtoms;
        public int Missed;
        /// <summary>
        /// Not a failure, and not exclusive: a refused folder is still started, so it can count as
        /// crashed or stuck as well.
        /// </summary>
        public int Refused;
        public List<string> Examples { get; } = new();

        /// <summary>How many of each kind of damage the run made.</summary>
        public SortedDictionary<string, int> Kinds { get; } = new(StringComparer.Ordinal);

        public void Count(string kind) => Kinds[kind] = Kinds.GetValueOrDefault(kind) + 1;

        /// <summary>
        /// Keeps the first 40 lines only; the counters go on past that.
        /// </summary>
        public void Note(string line)
        {
            if (Examples.Count < 40) Examples.Add(line);
        }
    }

    public static int Run(string[] args)
    {
        int saves = 300, contents = 300, seed = 1;
        string? dump = null;
        // args[0] is the mode itself, so names and values are read in pairs from index 1: in
        // "mutation-run --saves 50" they sit at 1 and 2. A last name with no value after it is not
        // read.
        for (int i = 1; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--dump")
            {
                dump = args[i + 1];
                continue;
            }
            int value = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--saves": saves = value; break;
                case "--content": contents = value; break;
                case "--seed": seed = value; break;
                default:
                    Console.Error.WriteLine($"usage: {Mode} [--saves N] [--content N] [--seed N] [--dump DIR]");
                    return 2;
            }
        }
        var save = Saves(saves, seed, dump);
        var content = Content(contents, seed);
        Print("saves", save, Console.Out);
        Print("content folders", content, Console.Out);
        // Refused is left out of the sum, as a refusal is the content check doing its work. A
        // single stuck start is enough for 1; an unknown option has already returned 2.
        return save.Crashed + save.Stuck + save.Lost + content.Crashed + content.Stuck + content.Missed == 0 ? 0 : 1;
    }

    public static void Print(string what, Tally t, TextWriter output)
    {
        // The word "saves" picks the wording, so it must match what Run passes; any other text
        // prints the content counters.
        output.WriteLine($"{t.Runs} mutated {what}: {t.Crashed} crashed, {t.Stuck} stuck without a message, "
            + (what == "saves" ? $"{t.Lost} lost entries beyond the bad one ({t.LostAtoms} entries in all)" : $"{t.Missed} let through by the content check, {t.Refused} refused by the check")
            + ".");
        output.WriteLine("  kinds: " + string.Join("; ", t.Kinds.Select(k => $"{k.Key} {k.Value}")));
        foreach (var e in t.Examples) output.WriteLine("  " + e);
    }

    /// <param name="dump">When given, the seed store and each store that lost entries are written there, to look into.</param>
    public static Tally Saves(int count, int seed, string? dump = null)
    {
        var tally = new Tally();
        string work = Work();
        try
        {
            string content = ContentRoot();
            var seedFile = SeedStore(content, work);
            // Two references are kept because entries can go missing at two points: seedRead is
            // what the store gives when it is only opened, baseline what it holds after a start.
            // Comparing each damaged store with both keeps changes made by play itself from
            // looking like losses.
            var seedRead = Read(work, seedFile);
            var baseline = Start(content, work, seedFile, out var baseGame);
            // Unless the undamaged store starts cleanly, nothing found below could be put down to
            // the damage, so the run stops here.
            if (!baseGame.Started || baseGame.Errors.Count > 0 || baseGame.Crash != null)
                throw new InvalidOperationException($"the undamaged store does not start cleanly: {baseGame.Crash ?? string.Join("; ", baseGame.Errors)}");
            var mutator = new SaveMutator(seedFile, seed, work);
            if (dump != null)
            {
                Directory.CreateDirectory(dump);
                File.WriteAllBytes(Path.Combine(dump, "seed.json"), seedFile);
            }
            for (int i = 0; i < count; i++)
            {
                var m = mutator.Next();
                tally.Runs++;
                tally.Count(m.Kind);
                // what the store reads, before play writes anything, and what the game keeps after it
                List<string> read;
                try
                {
                    read = Read(work, m.File);
                }
                catch (Exception e)
                {
                    tally.Crashed++;
                    tally.Note($"crashed opening the store ({m.Kind}): {e.GetType().Name}: {e.Message}");
                    continue;
                }
                var after = Start(content, work, m.File, out var game);
                if (game.Crash != null)
                {
                    tally.Crashed++;
                    tally.Note($"crashed ({m.Kind}): {game.Crash}");
                    continue;
                }
                // A start that failed with a message is not stuck; it goes on to the comparison,
                // and its losses are counted too.
                if (!game.Started && game.Errors.Count == 0)
                {
                    tally.Stuck++;
                    tally.Note($"stuck ({m.Kind})");
                    continue;
                }
                // An entry is good when the mutator named neither it nor its key as damaged. The
                // space after the key keeps rayon_data_0_1 from also matching rayon_data_0_10.
                bool Good(string a) => !m.BadAtoms.Contains(a) && !m.BadKeys.Any(k => a.StartsWith(k + " ", StringComparison.Ordinal))
                    && !s_volatile.Any(k => a.StartsWith(k + " ", StringComparison.Ordinal));
                // Union drops repeats, so an entry missing both on opening and after play counts
                // once.
                var missing = StoreAtoms.Missing(seedRead.Where(Good), read).Union(StoreAtoms.Missing(baseline.Where(Good), after)).ToList();
                if (missing.Count == 0) continue;
                tally.Lost++;
                tally.LostAtoms += missing.Count;
                if (dump != null) File.WriteAllBytes(Path.Combine(dump, $"lost-{i}.json"), m.File);
                tally.Note($"lost ({m.Kind}; damaged {string.Join(", ", m.BadKeys.Concat(m.BadAtoms).DefaultIfEmpty("nothing named"))}): {string.Join(", ", missing.Take(4))}");
            }
        }
        finally
        {
            Restore(work);
        }
        return tally;
    }

    public static Tally Content(int count, int seed)
    {
        var tally = new Tally();
        string work = Work();
        try
        {
            var mutator = new ContentMutator(ContentRoot(), seed);
            string root = Path.Combine(work, "content");
            string store = Path.Combine(work, "prefs.json");
            for (int i = 0; i < count; i++)
            {
                if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
                var (kind, file) = mutator.Next(root);
                tally.Runs++;
                // Only the group before the colon is counted: "settings: a list entry lost" goes
                // under settings, while the examples show the full text.
                tally.Count(kind.Split(':')[0]);
                IReadOnlyList<ContentError> errors;
                try
                {
                    errors = ContentCheck.Check(root, out _);
                }
                catch (Exception e)
                {
                    tally.Crashed++;
                    tally.Note($"the check crashed ({kind} in {file}): {e.GetType().Name}: {e.Message}");
                    continue;
                }
                // Without a store from the run before, a failure can only come from this content.
                // The game is started even when the check found errors, which shows whether it
                // reports them or crashes.
                File.Delete(store);
                var game = HeadlessGame.Run(root, store);
                if (errors.Count > 0) tally.Refused++;
                if (game.Crash != null)
                {
                    tally.Crashed++;
                    tally.Note($"crashed ({kind} in {file}): {game.Crash}");
                }
                else if (!game.Started && game.Errors.Count == 0)
                {
                    tally.Stuck++;
                    tally.Note($"stuck ({kind} in {file})");
                }
                else if (errors.Count == 0 && (!game.Started || game.Errors.Count > 0))
                {
                    tally.Missed++;
                    tally.Note($"let through ({kind} in {file}): {(game.Errors.Count > 0 ? game.Errors[0] : "the level did not start")}");
                }
            }
        }
        finally
        {
            Restore(work);
        }
        return tally;
    }

    /// <summary>A store as a player's looks after a while: two levels played, money, upgrades, bought and emptied fixtures.</summary>
    private static byte[] SeedStore(string content, string work)
    {
        string path = Path.Combine(work, "seed.json");
        // Real starts write the records, so they have the game's own form: with no store yet level
        // 0 is played, with counter 1 level 1. The edits below build on those records.
        HeadlessGame.Run(content, path);
        Edit(path, s => s.SetInt(CommonTypes.LEVEL_ID_DATA_KEY, 1));
        HeadlessGame.Run(content, path);
        Edit(path, s =>
        {
            // Counter 3 leads back to level 0, so the stores are tried on a level that already has
            // saved records.
            s.SetInt(CommonTypes.LEVEL_ID_DATA_KEY, 3);
            s.SetInt(CommonTypes.TUTORIAL_DATA_KEY, (int)ETutorialState.COMPLETED);
            s.SetInt(CommonTypes.SOUND_STATE_KEY, 1);
            s.SetString("player_data_0", "{\"Currency\":1234,\"UpgradeDatas\":[{\"Level\":2,\"Type\":0},{\"Level\":1,\"Type\":1},{\"Level\":1,\"Type\":3},{\"Level\":0,\"Type\":2},{\"Level\":1,\"Type\":4},{\"Level\":1,\"Type\":5},{\"Level\":0,\"Type\":6},{\"Level\":0,\"Type\":7}]}");
            s.SetString("stage_data_0_1", "{\"Id\":1,\"LeftPrice\":0,\"IsInitialized\":true}");
            // every fixture's price off its fresh value, so a record lost and made again shows
            foreach (var key in s.Keys.Where(k => k.Count(c => c == '_') >= 3 || k.StartsWith(CommonTypes.NEXT_LEVEL_DATA_KEY, StringComparison.Ordinal)))
            {
                var text = s.GetString(key);
                var price = System.Text.RegularExpressions.Regex.Match(text, "\"LeftPrice\":(\\d+)");
                // Only a price above 7 is lowered, so none reaches zero by this: 100 becomes 93,
                // while 7 and the 0 of the stage set above stay.
                if (price.Success && int.Parse(price.Groups[1].Value) > 7)
                    s.SetString(key, text.Replace(price.Value, $"\"LeftPrice\":{int.Parse(price.Groups[1].Value) - 7}"));
            }
            var shelf = s.GetString("rayon_data_0_0");
            // Replace needs exactly this text and does nothing where it is not found, so a change
            // in how the record is written would leave these states as they were.
            s.SetString("rayon_data_0_0", shelf.Replace("{\"Id\":1,\"State\":true}", "{\"Id\":1,\"State\":false}").Replace("{\"Id\":3,\"State\":true}", "{\"Id\":3,\"State\":false}"));
        });
        return File.ReadAllBytes(path);
    }

    private static List<string> Start(string content, string work, byte[] file, out HeadlessGame game)
    {
        string path = Path.Combine(work, "prefs.json");
        // The pattern also takes names that go on after prefs.json, so nothing an earlier start
        // left beside the store can affect this one.
        foreach (var old in Directory.EnumerateFiles(work, "prefs.json*")) File.Delete(old);
        File.WriteAllBytes(path, file);
        game = HeadlessGame.Run(content, path);
        return File.Exists(path) ? StoreAtoms.Of(path) : [];
    }

    /// <summary>
    /// Opens the bytes without starting the game, under a name apart from prefs.json, so the result
    /// shows the store before play has written to it.
    /// </summary>
    private static List<string> Read(string work, byte[] file)
    {
        string path = Path.Combine(work, "read.json");
        foreach (var old in Directory.EnumerateFiles(work, "read.json*")) File.Delete(old);
        File.WriteAllBytes(path, file);
        return StoreAtoms.Of(path);
    }

    private static void Edit(string path, Action<PreferenceStore> change)
    {
        var store = new PreferenceStore(path);
        change(store);
        store.Save();
    }

    private static string ContentRoot() => ContentDatabase.FindDefaultRoot() ?? throw new DirectoryNotFoundException("no content folder above the test assembly");

    private static string Work()
    {
        var dir = Path.Combine(Path.GetTempPath(), "meridax-mutation-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static void Restore(string work)
    {
        // The content runs leave the shared database pointing into the work folder, so it is set
        // back to the default content before that folder goes. An IOException on deleting leaves
        // the folder behind and does not fail the run.
        ContentDatabase.Initialize(ContentRoot());
        try { Directory.Delete(work, recursive: true); } catch (IOException) { }
    }
}
