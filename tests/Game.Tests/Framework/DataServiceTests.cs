/*
 * Checks how records are saved to and loaded from the preference store: the keys they use, the
 * JSON text, the log messages, and what is kept of damaged text. Each test gets its own temporary
 * directory, PreferenceStore and log sink. The constructor makes that store the one Prefs uses, so
 * it must run before a record is saved or loaded. Tests then either save a record or plant raw
 * text with Prefs.SetString, load it through DataService and compare record and log.
 */
using System.Numerics;
using Engine;
using MERIDAX;

namespace Game.Tests.Framework;

public class DataServiceTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance a directory of its own, so no test reads preferences left
    /// by another.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "meridax-tests-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime m_rt = Runtime.Create(1);
    private readonly MemoryLogSink m_log = new();
    private readonly PreferenceStore m_store;

    public DataServiceTests()
    {
        m_store = new PreferenceStore(Path.Combine(m_dir, "prefs.json"));
        Prefs.Use(m_store);
        Debug.AddSink(m_log);
    }

    public void Dispose()
    {
        Debug.RemoveSink(m_log);
        m_rt.Quit();
        // A directory that was never created raises DirectoryNotFoundException, which is an
        // IOException, so tests that wrote no file also end cleanly. Other exception types still
        // surface.
        try { Directory.Delete(m_dir, recursive: true); } catch (IOException) { }
    }

    private const string ShelfType = "Game.Tests.Framework.ShelfRecord";

    [Fact]
    public void A_key_never_written_gives_a_fresh_record_and_leaves_the_store_alone()
    {
        var shelf = DataService.LoadObjectWithKey<ShelfRecord>("rayon_data_2_5");

        // A fresh record starts with a LeftPrice of 100, not 0; the damaged-record tests below
        // fall back to the same value.
        Assert.Equal((0, 100, false), (shelf.Id, shelf.LeftPrice, shelf.IsBought));
        Assert.Empty(shelf.Slots);
        Assert.Equal([$"Data Not Found. Type : {ShelfType}"], m_log.Messages);
        // Loading must not write the defaults back: the key stays absent and the store has nothing
        // to save.
        Assert.False(m_store.HasKey("rayon_data_2_5"));
        Assert.False(m_store.IsDirty);
    }

    [Fact]
    public void A_saved_record_is_stored_under_its_key_and_loads_back()
    {
        var shelf = new ShelfRecord { Id = 5, LeftPrice = 40, IsBought = true, Slots = { new SlotRecord { Index = 0, IsTaken = true }, new SlotRecord { Index = 1 } } };
        shelf.SaveData();
        // Compared as exact text, so member order, spacing and the nested slots are all part of
        // the stored format.
        const string text = "{\"Id\":5,\"LeftPrice\":40,\"IsBought\":true,\"Slots\":[{\"Index\":0,\"IsTaken\":true},{\"Index\":1,\"IsTaken\":false}]}";
        Assert.Equal(text, Prefs.GetString("rayon_data_2_5"));

        var back = DataService.LoadObjectWithKey<ShelfRecord>("rayon_data_2_5");

        Assert.Equal($"Data Found. Type : {ShelfType} JSON Data : {text}", Assert.Single(m_log.Messages));
        Assert.Equal((5, 40, true), (back.Id, back.LeftPrice, back.IsBought));
        Assert.Equal([(0, true), (1, false)], back.Slots.Select(s => (s.Index, s.IsTaken)));

        // A loaded record must save under the key it came from. Only LeftPrice changes, so the
        // expected text is the first one with that single value replaced.
        back.LeftPrice = 0;
        back.SaveData();
        Assert.Equal(text.Replace("\"LeftPrice\":40", "\"LeftPrice\":0"), Prefs.GetString("rayon_data_2_5"));
    }

    [Fact]
    public void Keys_join_the_prefix_and_ids_with_underscores()
    {
        // The wallet's key ends after one number, while PriceRecord adds its Id of 3 as a further
        // part.
        new WalletRecord { Currency = 250 }.SaveData();
        new PriceRecord { Id = 3 }.SaveData();
        Assert.Equal("", new BaseModel().GetDataKey);

        Assert.Equal(250, DataService.LoadObjectWithKey<WalletRecord>("player_data_2").Currency);
        // Single also shows that the two saves logged nothing; the one message comes from the
        // load.
        Assert.Equal("Data Found. Type : WalletRecord JSON Data : {\"Currency\":250}", m_log.Messages.Single());
        Assert.True(m_store.HasKey("sellabe_data_2_3"));
    }

    /// <summary>
    /// A value that cannot be read falls back to the member's default and the rest survives: "40"
    /// in quotes is no number, so LeftPrice becomes 100. In the third row IsBought is missing and
    /// reads as false, while the slot with the bad flag keeps its Index. 4#0 breaks the JSON
    /// itself, yet the members after it are still read.
    /// </summary>
    public static TheoryData<string, string, string> DamagedRecords => new()
    {
        // stored under rayon_data_2_5, the record read, the member the warning names
        { "{\"Id\":5,\"LeftPrice\":\"40\",\"IsBought\":true,\"Slots\":[]}", "{\"Id\":5,\"LeftPrice\":100,\"IsBought\":true,\"Slots\":[]}", "$.LeftPrice" },
        { "{\"Id\":5,\"LeftPrice\":40,\"IsBought\":true,\"Slots\":{}}", "{\"Id\":5,\"LeftPrice\":40,\"IsBought\":true,\"Slots\":[]}", "$.Slots" },
        { "{\"Id\":5,\"LeftPrice\":40,\"Slots\":[{\"Index\":0,\"IsTaken\":1},{\"Index\":1,\"IsTaken\":true}]}",
            "{\"Id\":5,\"LeftPrice\":40,\"IsBought\":false,\"Slots\":[{\"Index\":0,\"IsTaken\":false},{\"Index\":1,\"IsTaken\":true}]}", "$.Slots[0].IsTaken" },
        { "{\"Id\":5,\"LeftPrice\":4#0,\"IsBought\":true,\"Slots\":[]}", "{\"Id\":5,\"LeftPrice\":100,\"IsBought\":true,\"Slots\":[]}", "$.LeftPrice" },
        // another fixture's id: the key is what the shelf asked for and where it saves, so it wins
        { "{\"Id\":7,\"LeftPrice\":0,\"IsBought\":true,\"Slots\":[]}", "{\"Id\":5,\"LeftPrice\":0,\"IsBought\":true,\"Slots\":[]}", "$.Id" },
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_damaged_record_keeps_every_field_that_reads_and_names_the_one_that_does_not(string stored, string expected, string member)
    {
        Prefs.SetString("rayon_data_2_5", stored);

        var shelf = DataService.LoadObjectWithKey<ShelfRecord>("rayon_data_2_5");

        // Serialising the whole record compares every stored member at once, so a side effect on a
        // neighbouring field would show.
        Assert.Equal(expected, JsonRecords.Serialize(shelf));
        Assert.Equal("rayon_data_2_5", shelf.GetDataKey);
        Assert.Contains(m_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'rayon_data_2_5'") && l.Message.Contains(member));
        // Damaged text still counts as found, and the log quotes it as stored, not as repaired.
        Assert.Contains($"Data Found. Type : {ShelfType} JSON Data : {stored}", m_log.Messages);
    }

    /// <summary>
    /// Covers text that is no JSON and valid JSON that is not an object. Neither has members to
    /// rescue, so the load gives the defaults.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    public void A_stored_text_that_holds_no_record_counts_as_not_found(string stored)
    {
        Prefs.SetString("rayon_data_2_5", stored);

        var shelf = DataService.LoadObjectWithKey<ShelfRecord>("rayon_data_2_5");

        Assert.Equal(100, shelf.LeftPrice);
        Assert.Contains(m_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'rayon_data_2_5'"));
        // The last line must be the not-found message, so the warning naming the key comes before
        // it.
        Assert.Equal($"Data Not Found. Type : {ShelfType}", m_log.Lines[^1].Message);
    }

    [Fact]
    public void ResetY_drops_the_height()
        => Assert.Equal(new Vector3(1, 0, 3), GameUtils.ResetY(new Vector3(1, 2, 3)));

    // stored on players' devices: a changed key loses their progress
    [Theory]
    [InlineData(CommonTypes.PLAYER_DATA_KEY, "player_data")]
    [InlineData(CommonTypes.LEVEL_ID_DATA_KEY, "level_data")]
    [InlineData(CommonTypes.SELLABE_DATA_KEY, "sellabe_data")]
    [InlineData(CommonTypes.STAGE_DATA_KEY, "stage_data")]
    [InlineData(CommonTypes.NEXT_LEVEL_DATA_KEY, "next_level_data")]
    [InlineData(CommonTypes.RAYON_DATA_KEY, "rayon_data")]
    [InlineData(CommonTypes.CASH_BOX_DATA_KEY, "cash_box_data")]
    [InlineData(CommonTypes.AUTO_CASH_BOX_DATA_KEY, "auto_cash_box_data")]
    [InlineData(CommonTypes.DELIVERY_DATA_KEY, "delivery_data")]
    [InlineData(CommonTypes.SOUND_STATE_KEY, "sound_state_data")]
    [InlineData(CommonTypes.VIBRATION_STATE_KEY, "vibration_state_data")]
    [InlineData(CommonTypes.PLAY_TIME_DATA_KEY, "play_time")]
    [InlineData(CommonTypes.TUTORIAL_DATA_KEY, "tutorial")]
    public void Stored_keys_keep_their_names(string constant, string key) => Assert.Equal(key, constant);
}
