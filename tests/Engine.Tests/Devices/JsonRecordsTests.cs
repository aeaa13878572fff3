/*
 * Checks how records are written as JSON and read back, strictly or with repair. ShelfRecord mixes
 * the kinds of member the serializer must store with those it must leave out. Sample and
 * SampleJson are the same record in two forms, and Fresh is the text of an untouched record, from
 * which the expected results for damaged texts are derived. Deserialize throws on a misfit, while
 * ReadRepairing keeps what it can and adds a line per fault to the caller's list.
 */
using System.Text.Json;

namespace Engine.Tests.Devices;

public class JsonRecordsTests
{
    /// <summary>
    /// Stored as numbers, Shelf as 1 and Stage as 2, so changing the order changes what stored
    /// texts mean.
    /// </summary>
    public enum Kind { None, Shelf, Stage }

    public class Item
    {
        public int Level;
        public bool IsTaken;
    }

    public class BaseRecord
    {
        public int Id;
        public bool IsBought;
        public virtual string Key => "base";
    }

    /// <summary>
    /// Only the writable public instance fields may appear in the text: Shared, Cache, Fixed, the
    /// properties and m_hidden must not. The members left out have non-zero defaults, so a read
    /// that cleared them would be noticed.
    /// </summary>
    public class ShelfRecord : BaseRecord
    {
        public static int Shared = 7;
        public float LeftPrice = 1.5f;
        public Kind Type = Kind.Shelf;
        public List<Item> Items = new();
        public int[] Counts = [];
        public string? Label;
        public Item Extra = new();
        [NonSerialized] public int Cache = 9;
        public readonly int Fixed = 3;
        public override string Key => "shelf";
        public int Prop { get; set; } = 4;
        private int m_hidden = 5;
        public int Hidden => m_hidden;
    }

    private static ShelfRecord Sample() => new()
    {
        Id = 5,
        IsBought = true,
        LeftPrice = 0.1f,
        Type = Kind.Stage,
        Items = { new Item { Level = 2, IsTaken = true }, new Item() },
        Counts = [1, 2],
        Label = "a \"quoted\" é",
        Extra = { Level = 4 },
    };

    /// <summary>
    /// LeftPrice must be written as the short 0.1 and not with the digits of its double value.
    /// Quotes are escaped, while é stays as it is.
    /// </summary>
    private const string SampleJson =
        "{\"Id\":5,\"IsBought\":true,\"LeftPrice\":0.1,\"Type\":2,\"Items\":[{\"Level\":2,\"IsTaken\":true},{\"Level\":0,\"IsTaken\":false}]," +
        "\"Counts\":[1,2],\"Label\":\"a \\\"quoted\\\" é\",\"Extra\":{\"Level\":4,\"IsTaken\":false}}";

    [Fact]
    public void Writes_public_fields_compactly_with_inherited_fields_first()
        => Assert.Equal(SampleJson, JsonRecords.Serialize(Sample()));

    [Fact]
    public void Reading_fills_fields_by_name_and_keeps_defaults_for_missing_ones()
    {
        var back = JsonRecords.Deserialize<ShelfRecord>(SampleJson)!;
        Assert.Equal(SampleJson, JsonRecords.Serialize(back));

        // The unknown member holds a nested array and object, which must be skipped whole for Type
        // and Id after it to be read. Id follows Type here, so the order of members does not
        // matter.
        var partial = JsonRecords.Deserialize<ShelfRecord>("{\"Unknown\":[1,{\"x\":2}],\"Type\":1,\"Id\":3}")!;
        Assert.Equal(3, partial.Id);
        Assert.Equal(Kind.Shelf, partial.Type);
        Assert.Equal(1.5f, partial.LeftPrice);
        Assert.Empty(partial.Items);
        Assert.Equal((9, 4, 5), (partial.Cache, partial.Prop, partial.Hidden));
    }

    [Fact]
    public void Non_finite_floats_survive_a_round_trip()
    {
        // JSON has no number for NaN. The test leaves the chosen form open and asks only that it
        // reads back.
        var r = JsonRecords.Deserialize<ShelfRecord>(JsonRecords.Serialize(new ShelfRecord { LeftPrice = float.NaN }))!;
        Assert.True(float.IsNaN(r.LeftPrice));
    }

    [Theory]
    [InlineData("{\"Id\":\"five\"}", "$.Id")]
    [InlineData("{\"Items\":[{\"Level\":1.5}]}", "$.Items[0].Level")]
    [InlineData("{\"Id\":5", "$.Id")]
    public void A_text_that_does_not_fit_names_the_member(string json, string path)
    {
        var e = Assert.Throws<JsonException>(() => JsonRecords.Deserialize<ShelfRecord>(json));
        // The path includes the list index, as in $.Items[0].Level. For a text cut off after a
        // value, it names the last member read.
        Assert.Equal(path, e.Path);
    }

    /// <summary>
    /// The cases below edit this with Replace, which changes every match. Snippets such as 1.5 or
    /// "Level":0 must therefore occur only once in it.
    /// </summary>
    private const string Fresh = "{\"Id\":0,\"IsBought\":false,\"LeftPrice\":1.5,\"Type\":1,\"Items\":[],\"Counts\":[],\"Label\":null,\"Extra\":{\"Level\":0,\"IsTaken\":false}}";

    /// <summary>
    /// A field that does not fit keeps its default: 1e12 overflows Id, 99 is no Kind, and null fits
    /// only Label, which allows it. A list element that is no object is dropped, so [3, null,
    /// {"Level":2}] leaves one item, but faults carry the stored indexes 0 and 1. An object with
    /// one bad field stays in the list. Faults come in the order of the record's fields, not of the
    /// text: Type stands before Id in one case, yet $.Id is named first.
    /// </summary>
    public static TheoryData<string, string, string[]> Damaged => new()
    {
        // stored text, the record read from it, the member paths named as faults
        { "{\"Id\":\"five\",\"IsBought\":true}", Fresh.Replace("\"IsBought\":false", "\"IsBought\":true"), ["$.Id"] },
        { "{\"Id\":4,\"Items\":{}}", Fresh.Replace("\"Id\":0", "\"Id\":4"), ["$.Items"] },
        { "{\"Items\":[{\"Level\":1.5,\"IsTaken\":true},{\"Level\":2}]}",
            Fresh.Replace("\"Items\":[]", "\"Items\":[{\"Level\":0,\"IsTaken\":true},{\"Level\":2,\"IsTaken\":false}]"), ["$.Items[0].Level"] },
        { "{\"Items\":[3,null,{\"Level\":2}],\"Counts\":[1,\"x\",3]}",
            Fresh.Replace("\"Items\":[]", "\"Items\":[{\"Level\":2,\"IsTaken\":false}]").Replace("\"Counts\":[]", "\"Counts\":[1,3]"), ["$.Items[0]", "$.Items[1]", "$.Counts[1]"] },
        { "{\"Type\":99,\"Id\":1e12,\"LeftPrice\":2}", Fresh.Replace("1.5", "2"), ["$.Id", "$.Type"] },
        { "{\"Extra\":null,\"Items\":null,\"Label\":null,\"IsBought\":null}", Fresh, ["$.IsBought", "$.Items", "$.Extra"] },
        { "{\"Id\":5,\"LeftPrice\":1#2,\"IsBought\":true}", Fresh.Replace("\"Id\":0", "\"Id\":5").Replace("\"IsBought\":false", "\"IsBought\":true"), ["$.LeftPrice"] },
        { "{\"Id\":5,\"Extra\":{\"Level\":3,\"IsTaken\":tru},\"Label\":\"ok\"}",
            Fresh.Replace("\"Id\":0", "\"Id\":5").Replace("\"Level\":0", "\"Level\":3").Replace("\"Label\":null", "\"Label\":\"ok\""), ["$.Extra.IsTaken"] },
        // a damaged separator costs no member on either side of it
        { "{\"Id\":5X\"LeftPrice\":2,\"IsBought\":true}", Fresh.Replace("\"Id\":0", "\"Id\":5").Replace("1.5", "2").Replace("\"IsBought\":false", "\"IsBought\":true"), ["$.Id"] },
        { "{\"Id\":5\"LeftPrice\":2,\"IsBought\":,\"Label\":\"x\"}", Fresh.Replace("\"Id\":0", "\"Id\":5").Replace("1.5", "2").Replace("\"Label\":null", "\"Label\":\"x\""), ["$.Id", "$.IsBought"] },
        { "{\"Id\":5,\"IsBought\":true,\"Le", Fresh.Replace("\"Id\":0", "\"Id\":5").Replace("\"IsBought\":false", "\"IsBought\":true"), ["$", "$"] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_text_keeps_every_member_that_reads_and_names_each_one_that_does_not(string json, string expected, string[] faultPaths)
    {
        var faults = new List<string>();
        var record = JsonRecords.ReadRepairing<ShelfRecord>(json, faults);

        Assert.Equal(expected, JsonRecords.Serialize(record!));
        // A fault reads as a path, a colon and a message, and only the path is compared. A fault
        // without a colon would make this slice throw.
        Assert.Equal(faultPaths, faults.Select(f => f[..f.IndexOf(':')]));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("null", false)]
    [InlineData("[1, 2]", true)]
    [InlineData("not json", true)]
    public void A_text_holding_no_record_reads_as_none(string json, bool said)
    {
        var faults = new List<string>();
        Assert.Null(JsonRecords.ReadRepairing<ShelfRecord>(json, faults));
        // An empty text or null counts as nothing stored and stays silent. Other content that is
        // no record also gives null, but with a fault.
        Assert.Equal(said, faults.Count > 0);
    }
}
