using System.Text;

namespace Pitwall.Client.UI.Text;

/// <summary>
/// The binary string table: int32 Count, then entries until the end of the data. Integers are little-endian
/// int32; strings carry a 7-bit-encoded UTF-8 byte length.
/// </summary>
public static class StringTableFormat
{
    // Smallest possible entry: id, empty target, variant count, empty gender, empty text, insert count.
    private const int MIN_ENTRY_BYTES = 4 + 1 + 4 + 1 + 1 + 4;

    /// <summary>
    /// Parses a whole table. A file shorter than its count throws <see cref="FormatException"/>; a string or integer
    /// running past the end, a duplicate id or an impossible count throws <see cref="StringTableFaultException"/>,
    /// which holds the entries read before the fault.
    /// </summary>
    public static Dictionary<int, ParsedLocalisationEntry> Read(byte[] data)
    {
        if (data.Length < 4)
            throw new FormatException("String table is shorter than its count");
        using var stream = new MemoryStream(data, writable: false);
        using var reader = new BinaryReader(stream, Encoding.UTF8);
        int count = reader.ReadInt32();
        // Count only sizes the map; a hostile value must not allocate more than the data could hold.
        int capacity = Math.Clamp(count, 0, (data.Length - 4) / MIN_ENTRY_BYTES + 1);
        var table = new Dictionary<int, ParsedLocalisationEntry>(capacity);
        try
        {
            // The first entry is read before the end is tested, whatever Count says.
            do
            {
                ParsedLocalisationEntry entry = ReadEntry(reader, data.Length);
                if (!table.TryAdd(entry.Id, entry))
                    throw new FormatException("Duplicate text id " + entry.Id + " in string table");
            } while (stream.Position < stream.Length);
            return table;
        }
        catch (EndOfStreamException)
        {
            throw new StringTableFaultException("String table ends inside an entry", table);
        }
        catch (FormatException ex)
        {
            throw new StringTableFaultException(ex.Message, table);
        }
    }

    /// <summary>Writes a table with the build's own writer, so the two cannot write the format differently.</summary>
    public static byte[] Write(IReadOnlyCollection<ParsedLocalisationEntry> entries)
    {
        var converted = new List<StringTableCompiler.Entry>(entries.Count);
        foreach (ParsedLocalisationEntry entry in entries)
        {
            var compiled = new StringTableCompiler.Entry { Id = entry.Id, GenderTarget = entry.GenderTarget ?? string.Empty };
            foreach (ParsedLocText variant in entry.Text)
            {
                var written = new StringTableCompiler.Variant { Gender = variant.Gender ?? string.Empty, Text = variant.Text ?? string.Empty };
                foreach (SpecialStringLocation insert in variant.SpecialStrings)
                    written.Inserts.Add(new StringTableCompiler.Insert { Index = insert.Index, Name = insert.SpString ?? string.Empty });
                compiled.Variants.Add(written);
            }
            converted.Add(compiled);
        }
        return StringTableCompiler.Write(converted);
    }

    private static ParsedLocalisationEntry ReadEntry(BinaryReader reader, int dataLength)
    {
        var entry = new ParsedLocalisationEntry
        {
            Id = reader.ReadInt32(),
            GenderTarget = ReadString(reader),
        };
        int variantCount = reader.ReadInt32();
        if (variantCount < 1 || variantCount > dataLength)
            throw new FormatException("Text id " + entry.Id + " has " + variantCount + " variants");
        entry.Text = new List<ParsedLocText>(Math.Min(variantCount, 16));
        for (int v = 0; v < variantCount; v++)
        {
            var variant = new ParsedLocText
            {
                Gender = ReadString(reader),
                Text = ReadString(reader),
            };
            int insertCount = reader.ReadInt32();
            if (insertCount < 0 || insertCount > dataLength)
                throw new FormatException("Text id " + entry.Id + " has " + insertCount + " insert points");
            var inserts = new List<SpecialStringLocation>(Math.Min(insertCount, 16));
            bool ordered = true;
            for (int i = 0; i < insertCount; i++)
            {
                var insert = new SpecialStringLocation { Index = reader.ReadInt32(), SpString = ReadString(reader) };
                if (inserts.Count > 0 && insert.Index < inserts[^1].Index)
                    ordered = false;
                inserts.Add(insert);
            }
            // Composition walks inserts in ascending order; a hand-made file out of order is sorted (stably).
            if (!ordered)
                inserts = inserts.OrderBy(s => s.Index).ToList();
            variant.SpecialStrings = inserts;
            entry.Text.Add(variant);
        }
        return entry;
    }

    private static string ReadString(BinaryReader reader)
    {
        try
        {
            return reader.ReadString();
        }
        catch (IOException ex) when (ex is not EndOfStreamException)
        {
            throw new FormatException("Bad string length in string table", ex);
        }
    }
}

/// <summary>A string table that breaks off part-way: the entries read before the fault come with it.</summary>
public sealed class StringTableFaultException : FormatException
{
    public StringTableFaultException(string message, Dictionary<int, ParsedLocalisationEntry> entriesBeforeFault) : base(message) =>
        EntriesBeforeFault = entriesBeforeFault;

    public Dictionary<int, ParsedLocalisationEntry> EntriesBeforeFault { get; }
}
