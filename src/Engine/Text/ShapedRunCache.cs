namespace Pitwall.Engine.Text;

/// <summary>
/// Shaped left-to-right runs kept by font and text, so names and phrases that come back (chat, lists, standings) are
/// shaped once. Positions are in font units, so one entry serves every size. One cache a thread, emptied when full.
/// </summary>
internal static class ShapedRunCache
{
    private const int LIMIT = 2048;

    internal sealed class Entry(Font font, int[] text, uint[] infos, int[] positions)
    {
        public Font Font { get; } = font;
        public int[] Text { get; } = text;
        /// <summary>The shaper's glyph info words, clusters counted from the run's start.</summary>
        public uint[] Infos { get; } = infos;
        public int[] Positions { get; } = positions;
    }

    [ThreadStatic] private static Dictionary<int, Entry>? s_Entries;

    public static bool TryGet(Font font, ReadOnlySpan<int> text, out int hash, out Entry entry)
    {
        hash = Hash(font, text);
        entry = null!;
        if (s_Entries == null || !s_Entries.TryGetValue(hash, out Entry? found))
            return false;
        if (!ReferenceEquals(found.Font, font) || !text.SequenceEqual(found.Text))
            return false;
        entry = found;
        return true;
    }

    public static void Add(Font font, ReadOnlySpan<int> text, int hash, ReadOnlySpan<uint> infos, ReadOnlySpan<int> positions, int clusterStart)
    {
        // Figures (counters counting up, timers, scores) are new at nearly every layout and cheap to shape: kept,
        // each would cost its arrays once and push out the names and phrases that do come back.
        if (IsFigures(text))
            return;
        Dictionary<int, Entry> entries = s_Entries ??= new Dictionary<int, Entry>();
        if (entries.Count >= LIMIT)
            entries.Clear();
        uint[] ownInfos = infos.ToArray();
        for (int w = 2; w < ownInfos.Length; w += TextLayout.GLYPH_RECORD_WORDS)
            ownInfos[w] -= (uint)clusterStart;
        entries[hash] = new Entry(font, text.ToArray(), ownInfos, positions.ToArray());
    }

    private static bool IsFigures(ReadOnlySpan<int> text)
    {
        bool digit = false;
        foreach (int c in text)
        {
            if (c is >= '0' and <= '9')
                digit = true;
            else if (c is not (',' or '.' or ':' or '+' or '-' or '%' or ' ' or 0xA0 or 0x202F))
                return false;
        }
        return digit;
    }

    // A multiply-and-add hash: runs are short, and a collision only costs the comparison that follows.
    private static int Hash(Font font, ReadOnlySpan<int> text)
    {
        uint hash = (uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(font);
        foreach (int c in text)
            hash = (hash ^ (uint)c) * 16777619u;
        return (int)(hash ^ (hash >> 15));
    }
}
