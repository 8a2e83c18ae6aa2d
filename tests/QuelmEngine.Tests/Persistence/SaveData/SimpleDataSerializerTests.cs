/*
 * Pins the text format of SimpleDataSerializer at three levels: key and value pairs, records of
 * pairs, and lists of objects. The pair and record methods pull their input from index callbacks
 * and push what they read to reporting callbacks, so the tests join or journal the reports to
 * check content and order together. The object methods go through the properties that Point and
 * Triple return, each a key with a getter and a setter.
 */
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Persistence;

public class SimpleDataSerializerTests
{
    /// <summary>
    /// The absent value of "b" drops its whole pair when the null token is null. Otherwise the
    /// token is written in its place, so an empty token gives "b=".
    /// </summary>
    public static TheoryData<string?, string> PairWrites => new()
    {
        { null, "a=1" },
        { "null", "a=1;b=null" },
        { "", "a=1;b=" },
    };

    [Theory]
    [MemberData(nameof(PairWrites))]
    public void Pairs_skip_a_keyless_pair_and_write_an_absent_value_only_with_a_null_token(string? nullToken, string expected)
    {
        string?[] keys = { "a", null, "b" };
        string?[] values = { "1", "2", null };
        // Index 1 has no key, so its value callback must not run: only 0 and 2 are asked.
        List<int> valuesAsked = new();

        string text = new SimpleDataSerializer(nullToken).SerializePairs(3, i => keys[i], i =>
        {
            valuesAsked.Add(i);
            return values[i];
        });

        Assert.Equal(expected, text);
        Assert.Equal(new[] { 0, 2 }, valuesAsked);
    }

    /// <summary>
    /// The leading number counts the pieces between semicolons, so "a=1;" has a second piece with
    /// an empty key. In "a=b=c" only the part between the two equals signs is kept as the value. A
    /// value equal to the null token, or a piece without an equals sign, reads as absent.
    /// </summary>
    public static TheoryData<string, string?, string> PairReads => new()
    {
        { "a=1;b=null", "null", "2|0:a=1|1:b=<absent>" },
        { "a=1;b=null", null, "2|0:a=1|1:b=null" },
        { "k=", "", "1|0:k=<absent>" },
        { "a=b=c", null, "1|0:a=b" },
        { "", null, "0" },
        { "a=1;", null, "2|0:a=1|1:=<absent>" },
        { "abc;d=4", null, "2|0:abc=<absent>|1:d=4" },
    };

    [Theory]
    [MemberData(nameof(PairReads))]
    public void Reading_pairs_reports_the_piece_count_first_then_each_pair_at_its_own_index(string text, string? nullToken, string expected)
    {
        List<string> reported = new();
        new SimpleDataSerializer(nullToken).DeserializePairs(text, count => reported.Add(count.ToString()), (i, key, value) => reported.Add(i + ":" + key + "=" + (value ?? "<absent>")));

        Assert.Equal(expected, string.Join("|", reported));
    }

    /// <summary>
    /// Null text makes no callback, not even a count of 0 as the empty text in PairReads does. The
    /// list reader turns both into an empty list.
    /// </summary>
    [Fact]
    public void An_absent_text_reports_nothing_and_reads_as_an_empty_list()
    {
        List<string> reported = new();
        SimpleDataSerializer serializer = new();
        serializer.DeserializePairs(null, c => reported.Add("count"), (_, _, _) => reported.Add("pair"));
        serializer.DeserializeRecords(null, c => reported.Add("records"), (_, _) => reported.Add("count"), (_, _, _, _) => reported.Add("pair"));

        Assert.Empty(reported);
        Assert.Empty(SimpleDataSerializer.DeserializeList<Point>(null));
        Assert.Empty(SimpleDataSerializer.DeserializeList<Point>(""));
        Assert.Equal("", SimpleDataSerializer.SerializeList(Array.Empty<Point>()));
    }

    [Fact]
    public void Records_keep_an_empty_record_in_place_and_report_each_record_whole_before_the_next()
    {
        SimpleDataSerializer serializer = new();
        string[][] records = { new[] { "x", "1" }, Array.Empty<string>(), new[] { "y", "2" } };
        // The middle record has no pairs but keeps its separators, which is what holds "y" at
        // record 2. Without a count callback nothing is written, not even separators.
        Assert.Equal("x=1##y=2", serializer.SerializeRecords(3, r => records[r].Length / 2, (r, p) => records[r][p * 2], (r, p) => records[r][p * 2 + 1]));
        Assert.Equal("", serializer.SerializeRecords(3, null, (r, p) => "k", (r, p) => "v"));

        List<string> journal = new();
        serializer.DeserializeRecords("x=1##y=2", c => journal.Add("records " + c), (r, c) => journal.Add(r + " count " + c), (r, p, k, v) => journal.Add(r + "." + p + " " + k + "=" + v));
        Assert.Equal(new[] { "records 3", "0 count 1", "0.0 x=1", "1 count 0", "2 count 1", "2.0 y=2" }, journal);

        journal.Clear();
        serializer.DeserializeRecords("x=1#y=2", c => journal.Add("records " + c), (r, c) => journal.Add(r + " count " + c), (r, p, k, v) => journal.Add(r + "." + p + " " + k + "=" + v));
        Assert.Equal(new[] { "records 2", "0 count 1", "0.0 x=1", "1 count 1", "1.0 y=2" }, journal);
    }

    [Fact]
    public void A_serializer_without_a_record_separator_reads_any_text_as_one_record()
    {
        List<string> journal = new();
        // With an empty record separator the '#' is ordinary text. The first piece, "a=1#b=2",
        // splits at its equals signs into a, 1#b and 2, and the last part is dropped.
        new SimpleDataSerializer('&', '=', "").DeserializeRecords("a=1#b=2&c=3", c => journal.Add("records " + c), null, (r, p, k, v) => journal.Add(r + "." + p + " " + k + "=" + v));

        Assert.Equal(new[] { "records 1", "0.0 a=1#b", "0.1 c=3" }, journal);
    }

    [Fact]
    public void A_failing_reader_is_logged_with_its_key_and_value_and_the_other_readers_still_store()
    {
        using CaptureLog log = Log.Capture();
        // The reader of "b" throws, yet "c" is still stored and B stays null. That one failure
        // logs two errors, the key and value first and the exception second; the surplus "d=4"
        // adds none.
        Triple triple = SimpleDataSerializer.Deserialize<Triple>("a=1;b=2;c=3;d=4");

        Assert.Equal(("1", null, "3"), (triple.A, triple.B, triple.C));
        string[] errors = log.TextsAt(LogLevel.Error).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.Equal("[SimpleDataSerializer]  An exception was thrown in SerializableProperty._deserialize(): key = \"b\", serialized value = \"2\". The exception was:", errors[0]);
        Assert.StartsWith("[SimpleDataSerializer]  System.FormatException: bad b", errors[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Object_lists_round_trip_through_the_list_separator_matching_properties_by_position()
    {
        Point[] points = { new() { X = "1", Y = "2" }, new() { X = "3", Y = null } };
        string text = SimpleDataSerializer.SerializeList(points);
        Assert.Equal("x=1;y=2\u00ACx=3", text);

        // The keys q and r match no property: values go by position, so 5 lands in X and 6 in Y.
        // The second object has one pair, which leaves its Y null.
        Point[] read = SimpleDataSerializer.DeserializeList<Point>("q=5;r=6\u00ACx=7");
        Assert.Equal(new (string?, string?)[] { ("5", "6"), ("7", null) }, read.Select(p => (p.X, p.Y)));
        Assert.Equal("x|1,y|2", new SimpleDataSerializer().SerializeProperties(points[0].GetKeySerializableProperties(), ',', '|'));
    }

    private sealed class Point : SimpleDataSerializer.ISerializable
    {
        public string? X { get; set; }

        public string? Y { get; set; }

        /// <summary>
        /// The order here is part of the format, because values are matched to properties by index:
        /// swapping the two entries would swap X and Y in texts already written.
        /// </summary>
        public IReadOnlyList<SimpleDataSerializer.SerializableProperty> GetKeySerializableProperties() => new SimpleDataSerializer.SerializableProperty[]
        {
            new("x", () => X, v => X = v),
            new("y", () => Y, v => Y = v),
        };
    }

    private sealed class Triple : SimpleDataSerializer.ISerializable
    {
        public string? A { get; private set; }

        public string? B { get; private set; }

        public string? C { get; private set; }

        public IReadOnlyList<SimpleDataSerializer.SerializableProperty> GetKeySerializableProperties() => new SimpleDataSerializer.SerializableProperty[]
        {
            new("a", () => A, v => A = v),
            new("b", () => B, v => throw new FormatException("bad " + "b")),
            new("c", () => C, v => C = v),
        };
    }
}
