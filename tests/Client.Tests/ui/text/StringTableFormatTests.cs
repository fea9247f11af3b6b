
/*
 * Checks the binary string table that StringTableFormat writes and reads. Most tests build entries
 * with the TextState helpers, write them, and read the bytes back, sometimes after damaging them
 * at a known offset. One test pins the exact bytes, and the offsets used for damage elsewhere rely
 * on that layout. The malformed cases also fix how much the reader hands over when it fails: the
 * entries completed before the fault.
 */
namespace Pitwall.Client.Tests.Text;

public sealed class StringTableFormatTests
{
    [Fact]
    public void Written_table_reads_back_the_same()
    {
        string longText = new string('x', 300) + " — ünïcödé العربية";
        // The second entry puts two inserts at 19, the end of its text, so the round trip must
        // keep their order as well as their places. The third covers a negative id, an empty text
        // and a text over 300 characters, whose length cannot fit in one byte.
        var entries = new List<ParsedLocalisationEntry>
        {
            TextState.Entry(8000262, "English"),
            TextState.Entry(7000001, "Hello , welcome to ", (6, "PlayerName"), (19, "TeamName"), (19, "String")),
            new()
            {
                Id = -5,
                GenderTarget = "PlayerName",
                Text = [TextState.Variant("M", longText), TextState.Variant("F", ""), TextState.Variant("", "n", (1, "Number"))],
            },
        };

        Dictionary<int, ParsedLocalisationEntry> read = StringTableFormat.Read(StringTableFormat.Write(entries));

        Assert.Equal(3, read.Count);
        foreach (ParsedLocalisationEntry expected in entries)
        {
            ParsedLocalisationEntry actual = read[expected.Id];
            Assert.Equal(expected.GenderTarget, actual.GenderTarget);
            Assert.Equal(expected.Text.Count, actual.Text.Count);
            for (int v = 0; v < expected.Text.Count; v++)
            {
                Assert.Equal(expected.Text[v].Gender, actual.Text[v].Gender);
                Assert.Equal(expected.Text[v].Text, actual.Text[v].Text);
                // Projected to tuples, so the comparison goes by index and name, in sequence.
                Assert.Equal(
                    expected.Text[v].SpecialStrings.Select(s => (s.Index, s.SpString)),
                    actual.Text[v].SpecialStrings.Select(s => (s.Index, s.SpString)));
            }
        }
    }

    [Fact]
    public void Bytes_follow_the_little_endian_layout()
    {
        byte[] data = StringTableFormat.Write([TextState.Entry(0x01020304, "Hi", (2, "S"))]);

        byte[] expected =
        [
            1, 0, 0, 0,             // Count
            4, 3, 2, 1,             // Id
            0,                      // GenderTarget ""
            1, 0, 0, 0,             // VariantCount
            0,                      // Gender ""
            2, (byte)'H', (byte)'i', // Text
            1, 0, 0, 0,             // InsertCount
            2, 0, 0, 0,             // Index
            1, (byte)'S',           // SpString
        ];
        Assert.Equal(expected, data);
    }

    [Fact]
    public void Count_only_sizes_the_map()
    {
        byte[] data = StringTableFormat.Write([TextState.Entry(1, "a"), TextState.Entry(2, "b"), TextState.Entry(3, "c")]);
        // The count 3 is stored as 3, 0, 0, 0, so clearing the first byte makes it 0 while three
        // entries still follow.
        data[0] = 0;

        Assert.Equal(3, StringTableFormat.Read(data).Count);
    }

    [Fact]
    public void A_huge_count_does_not_allocate_a_huge_map()
    {
        byte[] data = StringTableFormat.Write([TextState.Entry(1, "a")]);
        // Overwrites the four count bytes. A reader that reserved room for that many entries would
        // run out of memory before reaching the only one.
        BitConverter.GetBytes(int.MaxValue).CopyTo(data, 0);

        Assert.Single(StringTableFormat.Read(data));
    }

    public static TheoryData<string, byte[], int[]?> MalformedTables()
    {
        // Its bytes run count 0-3, id 4-7, empty gender target 8, variant count 9-12, then the
        // gender length at 13, which is the 9 + 4 patched below.
        byte[] good = StringTableFormat.Write([TextState.Entry(1, "hello", (0, "Name"))]);
        byte[] duplicate = StringTableFormat.Write([TextState.Entry(1, "a"), TextState.Entry(1, "b")]);
        byte[] noVariants = StringTableFormat.Write([new ParsedLocalisationEntry { Id = 1 }]);
        byte[] longLength = (byte[])good.Clone();
        longLength[9 + 4] = 0x7f; // the Gender length now runs past the end
        byte[] negativeInserts = StringTableFormat.Write([TextState.Entry(1, "a")]);
        // With no inserts, the last four bytes are the insert count, so this turns 0 into -1.
        BitConverter.GetBytes(-1).CopyTo(negativeInserts, negativeInserts.Length - 4);
        // Dropping three bytes cuts the insert count of entry 2, after entry 1 is complete.
        byte[] cutAfterOne = StringTableFormat.Write([TextState.Entry(1, "kept"), TextState.Entry(2, "lost")])[..^3];
        return new TheoryData<string, byte[], int[]?>
        {
            { "shorter than its count", [1, 0, 0], null },
            { "only a count", [1, 0, 0, 0], [] },
            { "cut inside an entry", good[..^3], [] },
            { "string length past the end", longLength, [] },
            { "duplicate id", duplicate, [1] },
            { "no variants", noVariants, [] },
            { "negative insert count", negativeInserts, [] },
            { "cut inside the second entry", cutAfterOne, [1] },
        };
    }

    [Theory]
    [MemberData(nameof(MalformedTables))]
    public void Malformed_tables_are_rejected_with_the_entries_read_before_the_fault(string fault, byte[] data, int[]? kept)
    {
        Assert.False(string.IsNullOrEmpty(fault));
        // ThrowsAny accepts derived exceptions, so both kinds pass here. A null kept list means
        // the count itself was unreadable, which gives a plain FormatException; otherwise the
        // fault carries the finished ids.
        FormatException error = Assert.ThrowsAny<FormatException>(() => StringTableFormat.Read(data));
        if (kept == null)
            Assert.IsNotType<StringTableFaultException>(error);
        else
            Assert.Equal(kept, Assert.IsType<StringTableFaultException>(error).EntriesBeforeFault.Keys.Order());
    }

    [Fact]
    public void Inserts_out_of_order_are_sorted_on_read()
    {
        var entry = TextState.Entry(1, "abc", (3, "B"), (1, "A"));
        ParsedLocText read = StringTableFormat.Read(StringTableFormat.Write([entry]))[1].Text[0];

        Assert.Equal(["A", "B"], read.SpecialStrings.Select(s => s.SpString));
    }
}
