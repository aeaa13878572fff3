/*
 * Checks that JsonRecords.Serialize gives character for character the text that
 * JsonRecords.SerializeGeneral gives for the same record. The theory takes each sample from
 * Records, runs it through both calls and compares the two strings; the fact covers a cyclic
 * record, where both calls have to throw. The nested types supply field shapes to go with the
 * ShelfRecord samples: self-nesting, number limits, nulls, arrays and a byte enum.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine.Tests.Devices;

public class RecordWriterTests
{
    /// <summary>
    /// 200 does not fit a signed byte: read as one, it would come out as -56.
    /// </summary>
    public enum Small : byte { A, B = 200 }

    public class Node
    {
        public string Name = "";
        public Node? Next;
        public List<Node>? Children;
    }

    public class Wide
    {
        public long Big = long.MinValue;
        public ulong Huge = ulong.MaxValue;
        public double Ratio = 1.0 / 3.0;
        public float Tiny = 1e-30f;
        public Small Size = Small.B;
        /// <summary>
        /// Mixes a null element with a non-ASCII letter, a tab and HTML characters, where two
        /// writers' escaping could differ.
        /// </summary>
        public string?[] Names = ["a", null, "\u00e9\t<>&'"];
        public List<int>? Levels = [1, -2];
        /// <summary>
        /// Stays null, so a null array is compared beside the filled ones.
        /// </summary>
        public bool[]? Flags;
    }

    // fields the compiled writer has no form for: the whole record is left to the serializer
    public class Other
    {
        public int Id = 1;
        public Vector3 Where = new(1, 2, 3);
        public Dictionary<string, int> Counts = new() { ["x"] = 1 };
    }

    public static TheoryData<string, object> Records => new()
    {
        { "the format sample", new JsonRecordsTests.ShelfRecord { Id = 5, Label = "a \"quoted\" é", Items = { new JsonRecordsTests.Item { Level = 2 } } } },
        { "nulls where records and lists may be", new JsonRecordsTests.ShelfRecord { Items = null!, Counts = null!, Label = null, Extra = null! } },
        { "NaN", new JsonRecordsTests.ShelfRecord { LeftPrice = float.NaN } },
        { "infinity", new JsonRecordsTests.ShelfRecord { LeftPrice = float.PositiveInfinity } },
        { "minus infinity", new Wide { Ratio = double.NegativeInfinity, Tiny = float.NegativeInfinity } },
        { "every number kind, arrays and a byte enum", new Wide() },
        { "a record that nests its own type", new Node { Name = "root", Next = new Node { Name = "next" }, Children = [new Node(), new Node { Children = [] }] } },
        { "a record the serializer writes alone", new Other() },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Writes_what_the_general_serializer_writes(string what, object record)
    {
        string expected = JsonRecords.SerializeGeneral(record), written = JsonRecords.Serialize(record);
        // Prints both texts whole on failure, so the first difference can be found.
        Assert.True(expected == written, $"{what}:\n  serializer {expected}\n  written    {written}");
    }

    [Fact]
    public void A_record_that_refers_to_itself_fails_as_with_the_serializer()
    {
        var loop = new Node { Name = "loop" };
        loop.Next = loop;
        // ThrowsAny also accepts types derived from JsonException. Unbounded recursion would end
        // the test process instead of failing here.
        Assert.ThrowsAny<JsonException>(() => JsonRecords.SerializeGeneral(loop));
        Assert.ThrowsAny<JsonException>(() => JsonRecords.Serialize(loop));
    }
}
