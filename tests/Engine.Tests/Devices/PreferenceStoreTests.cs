using System.Diagnostics;

namespace Engine.Tests.Devices;

public class PreferenceStoreTests : IDisposable
{
    private readonly TempDirectory m_dir = new();
    private readonly MemoryLogSink m_log = new();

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
        Assert.Equal(0, back.GetInt("s"));
        Assert.False(back.HasKey("gone"));
        Assert.True(back.HasKey("kind"));

        back.DeleteAll();
        back.Save();
        Assert.False(new PreferenceStore(StorePath).HasKey("i"));
        Assert.Equal(["prefs.json"], m_dir.Files());
    }

    [Theory]
    [InlineData("not json {")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"version\":1,\"values\":{\"level_data\":{\"int\":\"two\"}}}")]
    [InlineData("{\"version\":1,\"values\":{\"level_data\":{\"int\":2},\"tutorial\":{\"int\":")]
    public void An_unreadable_file_is_set_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(StorePath, content);

        var store = new PreferenceStore(StorePath);

        Assert.False(store.HasKey("level_data"));
        Assert.NotNull(store.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath!));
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

    [Fact]
    public void A_writer_killed_at_any_moment_leaves_a_readable_file()
    {
        var random = new Random(12345);
        int lastSeen = 0;
        for (int kill = 0; kill < 12; kill++)
        {
            using (var writer = StoreWriterProcess.Start(StorePath))
            {
                try
                {
                    Assert.Equal("saved", writer.StandardOutput.ReadLine());
                    Thread.Sleep(random.Next(0, 40));
                }
                finally
                {
                    writer.Kill(entireProcessTree: true);
                    writer.WaitForExit();
                }
            }

            var store = new PreferenceStore(StorePath);
            Assert.Null(store.SetAsidePath);
            int n = store.GetInt("n");
            Assert.True(n > lastSeen, $"kill {kill}: n went from {lastSeen} to {n}");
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
        Assert.Equal(1, new PreferenceStore(StorePath).GetInt("frame"));

        rt.Step(1f / 60f);
        Assert.Equal(2, new PreferenceStore(StorePath).GetInt("frame"));

        rt.Quit();
        Assert.Equal(99, new PreferenceStore(StorePath).GetInt("on_destroy"));
    }

    private sealed class FrameWriter : Component
    {
        protected internal override void Update() => Prefs.SetInt("frame", Time.frameCount);

        protected internal override void OnDestroy() => Prefs.SetInt("on_destroy", 99);
    }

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
        var vars = new Dictionary<string, string?> { [game.DataDirectoryVariable] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataDirectory.Resolve(cli, game, k => vars.GetValueOrDefault(k), xdg: true));
    }
}
