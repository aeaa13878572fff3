/*
 * Checks the preference store on real files: what it writes, when it writes, and what survives
 * damage, a full disk or a killed writer. Tests mostly write through one PreferenceStore and read
 * through a new one on the same path, so they see what reached the disk and not what is in memory.
 * Damaged files are made by editing the text of a good one. Further tests reach the store through
 * Prefs and a Runtime that steps frames, and check the helpers that vet files and choose the data
 * folder.
 */
using System.Diagnostics;

namespace Engine.Tests.Devices;

public class PreferenceStoreTests : IDisposable
{
    private readonly TempDirectory m_dir = new();
    private readonly MemoryLogSink m_log = new();

    /// <summary>
    /// Debug here is the engine's class, not the one in System.Diagnostics. The sink is registered
    /// outside this instance, so Dispose must remove it or it would go on receiving lines from
    /// later tests.
    /// </summary>
    public PreferenceStoreTests() => Debug.AddSink(m_log);

    public void Dispose()
    {
        Debug.RemoveSink(m_log);
        m_dir.Dispose();
    }

    private string StorePath => m_dir.File("prefs.json");

    [Fact]
    public void Values_read_back_by_kind_after_a_reopen()
    {
        var store = new PreferenceStore(StorePath);
        // A missing key reads as the zero value of the kind asked for and does not throw.
        Assert.Equal((0, 0f, ""), (store.GetInt("none"), store.GetFloat("none"), store.GetString("none")));

        store.SetInt("i", -7);
        store.SetFloat("f", 0.1f);
        store.SetFloat("nan", float.NaN);
        store.SetString("s", "{\"a\":[1]}\nü");
        store.SetString("kind", "text");
        store.SetInt("kind", 3); // a key holds the kind set last
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        Assert.True(store.IsDirty);
        store.Flush();
        Assert.False(store.IsDirty);

        var back = new PreferenceStore(StorePath);
        Assert.Equal(-7, back.GetInt("i"));
        Assert.Equal(0.1f, back.GetFloat("f"));
        Assert.True(float.IsNaN(back.GetFloat("nan")));
        Assert.Equal("{\"a\":[1]}\nü", back.GetString("s"));
        Assert.Equal((3, 0f, ""), (back.GetInt("kind"), back.GetFloat("kind"), back.GetString("kind")));
        // A key asked for as another kind reads like a missing one, with no conversion.
        Assert.Equal(0, back.GetInt("s"));
        Assert.False(back.HasKey("gone"));
        Assert.True(back.HasKey("kind"));

        back.DeleteAll();
        back.Save();
        Assert.False(new PreferenceStore(StorePath).HasKey("i"));
        // The saves may leave no temporary file and no set-aside copy behind.
        Assert.Equal(["prefs.json"], m_dir.Files());
    }

    [Fact]
    public void Every_save_writes_the_keys_as_they_are_then_in_order_whichever_came_or_went_since_the_last()
    {
        var store = new PreferenceStore(StorePath);
        // Saves, then lists the names under "values" as they stand in the file, so the asserts
        // check their order as well as their presence.
        IEnumerable<string> Saved()
        {
            store.Save();
            var file = System.Text.Json.JsonDocument.Parse(File.ReadAllText(StorePath));
            return file.RootElement.GetProperty("values").EnumerateObject().Select(p => p.Name).ToArray();
        }

        store.SetInt("m", 1);
        store.SetInt("z", 2);
        Assert.Equal(["m", "z"], Saved());
        store.SetInt("a", 3); // a new key after a save
        store.SetInt("m", 4); // a changed value of a known one
        // The key a was set last but comes first, so names are sorted and not kept in order of
        // arrival.
        Assert.Equal(["a", "m", "z"], Saved());
        store.DeleteKey("z");
        Assert.Equal(["a", "m"], Saved());
        store.SetString("b", "x");
        Assert.Equal(["a", "b", "m"], Saved());
        string once = File.ReadAllText(StorePath);
        store.DeleteAll();
        Assert.Empty(Saved());
        store.SetString("b", "x");
        store.SetInt("a", 3);
        store.SetInt("m", 4);
        // The same three values now arrive in the order b, a, m after a DeleteAll, and the file
        // must still match the earlier text exactly.
        Saved();

        Assert.Equal(once, File.ReadAllText(StorePath)); // the same store makes the same file
        var back = new PreferenceStore(StorePath);
        Assert.Equal((3, 4, "x"), (back.GetInt("a"), back.GetInt("m"), back.GetString("b")));
    }

    /// <summary>
    /// Nothing can be rescued from these: no JSON, no text, an array as root, a version other than
    /// 1, and a file cut off before its only entry has a value.
    /// </summary>
    [Theory]
    [InlineData("not json {")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"version\":2,\"values\":{\"level_data\":{\"int\":2}}}")]
    [InlineData("\uFEFF{\"version\":1,\"values\":{\"level_data\":{\"int\":")]
    public void An_unreadable_file_is_set_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(StorePath, content);

        var store = new PreferenceStore(StorePath);

        Assert.False(store.HasKey("level_data"));
        Assert.NotNull(store.SetAsidePath);
        // The set-aside copy must match byte for byte, including the byte order mark of the last
        // case.
        Assert.Equal(Utf8(content), File.ReadAllBytes(store.SetAsidePath!));
        Assert.False(File.Exists(StorePath));
        Assert.Contains(m_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(StorePath) && l.Message.Contains(store.SetAsidePath!));

        store.SetInt("level_data", 4);
        store.Save();
        Assert.Equal(4, new PreferenceStore(StorePath).GetInt("level_data"));

        // a second bad file in the same second keeps the first one aside too
        File.WriteAllText(StorePath, content);
        var again = new PreferenceStore(StorePath);
        Assert.NotEqual(store.SetAsidePath, again.SetAsidePath);
        Assert.Equal(2, m_dir.Files().Count(f => f.Contains("unreadable")));
    }

    /// <summary>
    /// The keys GoodFile writes, in the file's sorted order. Expected and found keys are both
    /// filtered from this list, so a key added there must be added here too.
    /// </summary>
    private static readonly string[] s_keys = ["level_data", "play_time", "player_data_0", "stage_data_0_1", "tutorial"];

    /// <summary>The store file the game would write, with one value of each kind.</summary>
    private byte[] GoodFile()
    {
        var store = new PreferenceStore(StorePath);
        store.SetInt("level_data", 2);
        store.SetFloat("play_time", 12.5f);
        store.SetString("player_data_0", "{\"Currency\":40,\"UpgradeDatas\":[]}");
        store.SetString("stage_data_0_1", "{\"Id\":1,\"LeftPrice\":0,\"IsInitialized\":true}");
        store.SetInt("tutorial", 8);
        store.Save();
        return File.ReadAllBytes(StorePath);
    }

    /// <summary>
    /// An empty list means that all five keys survive: that damage hits only the structure and the
    /// store reads past it. The names select the edit in the switch below, where any name without
    /// its own arm gets the last one, the cut.
    /// </summary>
    public static TheoryData<string, string[]> Damages => new()
    {
        // what is done to the file, the keys it costs
        { "bom", [] },
        { "invalid utf-8 in a value", ["player_data_0"] },
        { "an int holding a string", ["level_data"] },
        { "a record stored as null", ["stage_data_0_1"] },
        { "an unknown kind", ["tutorial"] },
        { "an int out of range", ["level_data"] },
        { "a broken byte in the structure", ["play_time"] },
        { "the name 'values' damaged", [] },
        { "cut short after the third entry", ["stage_data_0_1", "tutorial"] },
        { "an entry's closing brace lost", [] },
        { "a value's opening quote broken", [] },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_costs_only_its_damaged_entries_and_is_kept_beside_the_store(string damage, string[] lost)
    {
        var text = System.Text.Encoding.UTF8.GetString(GoodFile());
        // The edits rely on the exact layout the store writes, with its indentation, line feeds
        // and one space after a colon. They also rely on values that occur once: "int": 2 belongs
        // only to level_data and "int": 8 only to tutorial. If the layout changed, a Replace would
        // match nothing and the test would fail for want of damage. The cut falls just before
        // stage_data_0_1, so the three entries that sort before it remain.
        byte[] bytes = damage switch
        {
            "bom" => [0xEF, 0xBB, 0xBF, .. Utf8(text)],
            "invalid utf-8 in a value" => Replace(Utf8(text.Replace("Currency", "Curr#ncy")), "#", [0xC3, 0x28]),
            "an int holding a string" => Utf8(text.Replace("\"int\": 2", "\"int\": \"two\"")),
            "a record stored as null" => Utf8(ReplaceValue(text, "stage_data_0_1", "\"string\": null")),
            "an unknown kind" => Utf8(text.Replace("\"int\": 8", "\"long\": 8")),
            "an int out of range" => Utf8(text.Replace("\"int\": 2", "\"int\": 1e12")),
            "a broken byte in the structure" => Utf8(text.Replace("\"float\": 12.5", "\"float\"; 12.5")),
            "the name 'values' damaged" => Utf8(text.Replace("\"values\"", "\"vaxues\"")),
            "an entry's closing brace lost" => Utf8(text.Replace("\"float\": 12.5\n    }", "\"float\": 12.5\n    ")),
            "a value's opening quote broken" => Utf8(text.Replace("\"string\": \"{\\\"Currency", "\"string\": {\\\"Currency")),
            _ => Utf8(text[..text.IndexOf("\"stage_data_0_1\"", StringComparison.Ordinal)]),
        };
        File.WriteAllBytes(StorePath, bytes);
        // The checks below must see only what opening the damaged file logs.
        m_log.Lines.Clear();

        var store = new PreferenceStore(StorePath);

        Assert.Equal(s_keys.Except(lost), s_keys.Where(store.HasKey));
        if (!lost.Contains("level_data")) Assert.Equal(2, store.GetInt("level_data"));
        if (!lost.Contains("player_data_0")) Assert.Equal("{\"Currency\":40,\"UpgradeDatas\":[]}", store.GetString("player_data_0"));
        if (!lost.Contains("play_time")) Assert.Equal(12.5f, store.GetFloat("play_time"));
        if (!lost.Contains("stage_data_0_1")) Assert.Equal("{\"Id\":1,\"LeftPrice\":0,\"IsInitialized\":true}", store.GetString("stage_data_0_1"));
        // After the cut the lost keys are no longer in the text, so no warning could name them.
        foreach (var key in lost.Where(k => damage != "cut short after the third entry"))
            Assert.Contains(m_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains($"'{key}'"));
        // A byte order mark is no damage: nothing is set aside and nothing is logged.
        if (damage == "bom")
        {
            Assert.Null(store.SetAsidePath);
            Assert.Empty(m_log.Lines);
            return;
        }
        // the original stays beside the store, the store itself is rewritten without the damage at the next flush
        Assert.Equal(bytes, File.ReadAllBytes(store.SetAsidePath!));
        // The store is dirty straight after loading, without any Set call. That is what makes the
        // next Flush replace the damaged file.
        Assert.True(store.IsDirty);
        store.Flush();
        var again = new PreferenceStore(StorePath);
        Assert.Null(again.SetAsidePath);
        Assert.Equal(s_keys.Except(lost), s_keys.Where(again.HasKey));
    }

    private static byte[] Utf8(string s) => System.Text.Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Works on bytes because a string cannot carry invalid UTF-8. The test marks the spot with #
    /// in the text and swaps in C3 28 here: C3 opens a two-byte character, which 28 cannot
    /// complete. Only the first match is replaced, and the slice throws if there is none.
    /// </summary>
    private static byte[] Replace(byte[] bytes, string find, byte[] with)
    {
        var f = Utf8(find);
        int at = bytes.AsSpan().IndexOf(f);
        return [.. bytes[..at], .. with, .. bytes[(at + f.Length)..]];
    }

    /// <summary>The store writes an entry as three lines: its key, its value, the closing brace.</summary>
    private static string ReplaceValue(string text, string key, string value)
    {
        var lines = text.Split('\n');
        int at = Array.FindIndex(lines, l => l.Contains($"\"{key}\""));
        // The whole value line is exchanged while the key and brace lines around it stay. For
        // stage_data_0_1 the entry remains well formed and only its value turns into null.
        lines[at + 1] = "      " + value;
        return string.Join('\n', lines);
    }

    [Fact]
    public void Only_regular_files_of_a_sane_size_are_read()
    {
        // FIFOs and /dev/zero need Linux, so the test passes without checking anything elsewhere.
        if (!OperatingSystem.IsLinux()) return;
        // If mkfifo fails, the word itself stands in for the result and this one check passes.
        Assert.Contains("FIFO", MakeFifo(m_dir.File("fifo")) is string fifo ? RegularFile.Problem(fifo) : "FIFO");
        Assert.Contains("device", RegularFile.Problem("/dev/zero"));
        Assert.Contains("folder", RegularFile.Problem(m_dir.Path));
        File.WriteAllText(m_dir.File("big"), new string('x', 2000));
        // The file has 2000 bytes and the limit is 1000, so the read is refused with an exception
        // and not cut short.
        var e = Assert.Throws<IOException>(() => RegularFile.ReadAllBytes(m_dir.File("big"), 1000));
        Assert.Contains("larger than 1000 bytes", e.Message);
        // The mark at the start is dropped from the text returned.
        Assert.Equal("héllo", RegularFile.ReadAllText(WriteBom(m_dir.File("bom"), "héllo"), 100));

        // a store named like a FIFO is set aside unread instead of blocking the game's start
        var store = new PreferenceStore(MakeFifo(StorePath)!);
        // Opening a FIFO for reading normally blocks until a writer comes, so getting here at all
        // is part of the check.
        Assert.False(store.HasKey("level_data"));
        Assert.Contains(m_log.Lines, l => l.Message.Contains("FIFO"));
    }

    /// <summary>
    /// Returns the path so that the call can be used in place, or null when mkfifo reports failure.
    /// </summary>
    private static string? MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", path);
        p.WaitForExit();
        return p.ExitCode == 0 ? path : null;
    }

    private static string WriteBom(string path, string text)
    {
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Utf8(text)]);
        return path;
    }

    [Fact]
    public void A_full_disk_fails_the_save_quietly_keeps_the_old_file_and_writes_once_there_is_room_again()
    {
        using var disk = FullDisk.Create();
        // With no disk to fill, the store lives in the temporary folder and the failure is
        // produced another way below.
        string path = disk?.File("prefs.json") ?? StorePath;
        var store = new PreferenceStore(path);
        store.SetInt("level_data", 1);
        store.Save();
        // without a file system to fill, a folder where the save's temporary file goes fails it as lastingly
        if (disk != null) disk.Fill();
        else Directory.CreateDirectory(path + ".tmp");

        store.SetInt("level_data", 2);
        // Three failed attempts must log one error between them, so a lasting failure does not
        // fill the log frame after frame.
        for (int i = 0; i < 3; i++) store.Flush();

        Assert.NotNull(store.SaveProblem);
        // Staying dirty is what lets a later Flush try again without a new Set call.
        Assert.True(store.IsDirty);
        Assert.Single(m_log.Lines, l => l.Level == LogLevel.Error);
        // The new content goes to the .tmp path first, so a failed save leaves the stored file
        // with its old value, 1.
        Assert.Equal(1, new PreferenceStore(path).GetInt("level_data"));

        if (disk != null) disk.Free();
        else Directory.Delete(path + ".tmp");
        // No value is set again here: the 2 from before the failures is still pending and is
        // written now.
        store.Flush();
        Assert.Null(store.SaveProblem);
        Assert.Equal(2, new PreferenceStore(path).GetInt("level_data"));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_found_before_anything_is_played()
    {
        // Null means no problem. The folder did not exist before, and listing it on the next line
        // would throw if the check had not created it. The list must be empty, so no trial file
        // may stay behind.
        Assert.Null(DataDirectory.WriteProblem(m_dir.File("new/profile")));
        Assert.Empty(Directory.GetFiles(m_dir.File("new/profile")));

        File.WriteAllText(m_dir.File("file"), "in the way");
        // The message names the part of the path that is in the way, not the folder asked for.
        Assert.Equal($"'{m_dir.File("file")}' is a file, not a folder", DataDirectory.WriteProblem(m_dir.File("file/profile")));

        using (var full = FullDisk.Create())
        {
            full?.Fill();
            if (full != null) Assert.Contains("No space left on device", DataDirectory.WriteProblem(full.Path));
        }
        // Where nothing can be mounted, both disks are null and their checks are skipped.
        using var readOnly = FullDisk.Create(readOnly: true);
        if (readOnly != null) Assert.Contains("Read-only file system", DataDirectory.WriteProblem(readOnly.File("profile")));
    }

    [Fact]
    public void While_saves_fail_the_player_is_told_once_and_the_notice_goes_when_a_save_works()
    {
        var rt = Runtime.Create(1);
        var store = new PreferenceStore(StorePath);
        Prefs.Use(store);
        // A folder at the temporary file's path makes every save fail until it is deleted.
        Directory.CreateDirectory(StorePath + ".tmp");
        var board = rt.GetService<MessageBoard>();

        Prefs.SetInt("level_data", 3);
        rt.Step(1f / 60f);
        rt.Step(1f / 60f);
        // Two frames have failed to save by now, yet there must be one notice on the board and one
        // warning in the log.
        var notice = Assert.Single(board.Notices);
        Assert.Contains("Progress cannot be saved", notice);
        Assert.Single(m_log.Lines, l => l.Level == LogLevel.Warning && l.Message == notice);
        Assert.Empty(board.Errors); // a notice, not the message screen: the game plays on

        Directory.Delete(StorePath + ".tmp");
        // Nothing was set since the failure. This step's own attempt writes the pending value, and
        // its success withdraws the notice.
        rt.Step(1f / 60f);
        Assert.Empty(board.Notices);
        Assert.Equal(3, new PreferenceStore(StorePath).GetInt("level_data"));
        rt.Quit();
    }

    [Fact]
    public void A_writer_killed_at_any_moment_leaves_a_readable_file()
    {
        // The fixed seed repeats the same delays in every run, though the point in a write where
        // the kill lands still varies.
        var random = new Random(12345);
        int lastSeen = 0;
        for (int kill = 0; kill < 12; kill++)
        {
            using (var writer = StoreWriterProcess.Start(StorePath))
            {
                try
                {
                    // Waiting for this line ensures that the new writer has finished at least one
                    // save. Without it a kill could come first, and n would not have grown.
                    Assert.Equal("saved", writer.StandardOutput.ReadLine());
                    // Waits 0 to 39 ms, as the upper bound is exclusive, so that kills land at
                    // different points of the writer's work.
                    Thread.Sleep(random.Next(0, 40));
                }
                finally
                {
                    writer.Kill(entireProcessTree: true);
                    // The process must be gone before the store is opened, or it could still
                    // change the file under the reader.
                    writer.WaitForExit();
                }
            }

            var store = new PreferenceStore(StorePath);
            Assert.Null(store.SetAsidePath);
            int n = store.GetInt("n");
            // A value that stayed or fell back would mean a save reported as done was lost, so n
            // must rise in every round.
            Assert.True(n > lastSeen, $"kill {kill}: n went from {lastSeen} to {n}");
            // The payload is worked out from n, so a file mixing two saves would show as a
            // mismatch.
            Assert.Equal(StoreWriterProcess.Payload(n), store.GetString("payload"));
            lastSeen = n;
        }
        Assert.DoesNotContain(m_dir.Files(), f => f.Contains("unreadable"));
    }

    [Fact]
    public void Changes_reach_the_disk_by_the_end_of_the_frame_and_on_quit()
    {
        var rt = Runtime.Create(1);
        Prefs.Use(new PreferenceStore(StorePath));
        var go = new GameObject("writer");
        var writer = go.AddComponent<FrameWriter>();

        rt.Step(1f / 60f);
        // The test never saves by itself; the step must have written the value before it returned.
        Assert.Equal(1, new PreferenceStore(StorePath).GetInt("frame"));

        rt.Step(1f / 60f);
        Assert.Equal(2, new PreferenceStore(StorePath).GetInt("frame"));

        rt.Quit();
        // This value is set by a destruction hook during Quit, after the last frame, so the final
        // write has to come after those hooks.
        Assert.Equal(99, new PreferenceStore(StorePath).GetInt("on_destroy"));
    }

    /// <summary>
    /// Writes the frame number on every Update, so the value found in the file tells which frame
    /// was saved last.
    /// </summary>
    private sealed class FrameWriter : Component
    {
        protected internal override void Update() => Prefs.SetInt("frame", Time.frameCount);

        protected internal override void OnDestroy() => Prefs.SetInt("on_destroy", 99);
    }

    /// <summary>
    /// The first usable value wins: argument, variable, XDG folder, home. An empty variable counts
    /// as unset and a relative XDG path is passed over. The first two are taken as they are, while
    /// the shared folders get a subfolder, so /xdg becomes /xdg/engine-tests.
    /// </summary>
    [Theory]
    [InlineData("/cli", "/env", "/xdg", "/home/u", "/cli")]
    [InlineData(null, "/env", "/xdg", "/home/u", "/env")]
    [InlineData(null, "", "/xdg", "/home/u", "/xdg/engine-tests")]
    [InlineData(null, null, "relative/xdg", "/home/u", "/home/u/.local/share/engine-tests")]
    [InlineData(null, null, null, "/home/u", "/home/u/.local/share/engine-tests")]
    public void The_data_directory_follows_the_override_then_the_environment(string? cli, string? env, string? xdg, string home, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var game = TestGame.Definition;
        // The variables are handed in through a lookup, so the test neither reads nor changes the
        // environment of its own process.
        var vars = new Dictionary<string, string?> { [game.DataDirectoryVariable] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataDirectory.Resolve(cli, game, k => vars.GetValueOrDefault(k), xdg: true));
    }
}
