using System.Text.Json;

namespace Engine.Tests.Devices;

public class JsonRecordsTests
{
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
        Assert.Equal(path, e.Path);
    }
}
