namespace Pitwall.Engine.Text;

/// <summary>
/// The Unicode Bidirectional Algorithm (UAX #9) up to reordering: paragraph level, explicit embeddings, overrides and
/// isolates, weak and neutral types, paired brackets, implicit levels, then per line the whitespace reset and the
/// reversal by level. One instance reuses its buffers, so laying out text again allocates nothing once they have grown.
/// </summary>
public sealed class UnicodeBidi
{
    /// <summary>Deepest embedding level the algorithm allows.</summary>
    public const int MAX_DEPTH = 125;
    private const int MAX_BRACKET_PAIRS = 63;
    /// <summary>Level given to characters the algorithm removes (embedding controls, boundary neutrals) in <see cref="RawLevels"/>.</summary>
    public const byte REMOVED = 0xFF;

    private BidiType[] m_Types = new BidiType[64];
    private BidiType[] m_Original = new BidiType[64];
    private byte[] m_Levels = new byte[64];
    // Levels from the explicit rules, kept apart: sequence boundaries compare these, not the implicit results.
    private byte[] m_Embedding = new byte[64];
    private byte[] m_ParagraphLevels = new byte[64];
    private int[] m_MatchingPdi = new int[64];
    private int[] m_Seq = new int[64];
    private BidiType[] m_SeqTypes = new BidiType[64];
    private int[] m_RunStarts = new int[64];
    private int[] m_RunEnds = new int[64];
    private int[] m_RunOfIndex = new int[64];
    private readonly List<(int Open, int Close)> m_Pairs = new(16);
    private readonly (int Position, int Bracket)[] m_BracketStack = new (int, int)[MAX_BRACKET_PAIRS];
    private readonly (byte Level, byte Override, bool Isolate)[] m_Stack = new (byte, byte, bool)[MAX_DEPTH + 2];
    private int m_Count;

    /// <summary>Resolved levels of the last <see cref="Resolve"/>, <see cref="REMOVED"/> for removed characters.</summary>
    public ReadOnlySpan<byte> RawLevels => m_Levels.AsSpan(0, m_Count);

    /// <summary>Bidirectional class of a codepoint.</summary>
    public static BidiType TypeOf(int codepoint) => UnicodeData.BidiTypeOf(codepoint);

    /// <summary>The glyph shown for a character at an odd (right-to-left) level.</summary>
    public static int Mirror(int codepoint) => UnicodeData.Mirror(codepoint);

    /// <summary>
    /// Resolves the embedding levels of the text, paragraph by paragraph (a paragraph ends after each paragraph
    /// separator). <paramref name="paragraphLevel"/> is 0 or 1 to force the base direction, -1 to take it from the first
    /// strong character. Returns the level of the first paragraph.
    /// </summary>
    public int Resolve(ReadOnlySpan<int> codepoints, int paragraphLevel = -1)
    {
        int n = codepoints.Length;
        Grow(n);
        m_Count = n;
        for (int i = 0; i < n; i++)
            m_Original[i] = m_Types[i] = UnicodeData.BidiTypeOf(codepoints[i]);
        int first = -1;
        int start = 0;
        while (start < n)
        {
            int end = start;
            while (end < n && m_Types[end] != BidiType.B)
                end++;
            if (end < n)
                end++;
            int level = ResolveParagraph(codepoints, start, end, paragraphLevel);
            m_ParagraphLevels.AsSpan(start, end - start).Fill((byte)level);
            if (first < 0)
                first = level;
            start = end;
        }
        return first < 0 ? Math.Max(0, paragraphLevel) : first;
    }

    /// <summary>Base level of the paragraph a character of the last resolved text belongs to.</summary>
    public int ParagraphLevelAt(int index) => m_ParagraphLevels[index];

    /// <summary>
    /// Levels of one line of the last resolved text after the line rules (separators and trailing whitespace back to
    /// the paragraph level); removed characters take the level before them so they stay in place.
    /// </summary>
    public void LineLevels(int start, int end, int paragraphLevel, Span<byte> levels)
    {
        int n = end - start;
        byte prev = (byte)paragraphLevel;
        for (int i = 0; i < n; i++)
        {
            byte l = m_Levels[start + i];
            levels[i] = l == REMOVED ? prev : l;
            prev = levels[i];
        }
        // Separators, and whitespace or isolate controls before a separator or the end of the line, sit at the paragraph level.
        bool trailing = true;
        for (int i = n - 1; i >= 0; i--)
        {
            BidiType t = m_Original[start + i];
            if (t is BidiType.S or BidiType.B)
            {
                levels[i] = (byte)paragraphLevel;
                trailing = true;
            }
            else if (IsWhitespaceLike(t) || m_Levels[start + i] == REMOVED)
            {
                if (trailing)
                    levels[i] = (byte)paragraphLevel;
            }
            else
            {
                trailing = false;
            }
        }
    }

    /// <summary>Writes into <paramref name="order"/> (length of <paramref name="levels"/>) the visual order of a line's positions.</summary>
    public static void Reorder(ReadOnlySpan<byte> levels, Span<int> order)
    {
        int n = levels.Length;
        byte max = 0, minOdd = byte.MaxValue;
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            byte l = levels[i];
            if (l > max) max = l;
            if ((l & 1) == 1 && l < minOdd) minOdd = l;
        }
        if (minOdd == byte.MaxValue)
            return;
        Span<byte> work = n <= 256 ? stackalloc byte[n] : new byte[n];
        levels.CopyTo(work);
        for (int level = max; level >= minOdd; level--)
        {
            for (int i = 0; i < n; i++)
            {
                if (work[i] < level)
                    continue;
                int j = i;
                while (j < n && work[j] >= level)
                    j++;
                order.Slice(i, j - i).Reverse();
                work.Slice(i, j - i).Reverse();
                i = j;
            }
        }
    }

    private static bool IsWhitespaceLike(BidiType t) =>
        t is BidiType.WS or BidiType.FSI or BidiType.LRI or BidiType.RLI or BidiType.PDI or BidiType.BN
            or BidiType.LRE or BidiType.RLE or BidiType.LRO or BidiType.RLO or BidiType.PDF;

    private static bool IsRemoved(BidiType t) =>
        t is BidiType.RLE or BidiType.LRE or BidiType.RLO or BidiType.LRO or BidiType.PDF or BidiType.BN;

    private static bool IsIsolateInitiator(BidiType t) => t is BidiType.LRI or BidiType.RLI or BidiType.FSI;

    private static bool IsNeutralOrIsolate(BidiType t) =>
        t is BidiType.B or BidiType.S or BidiType.WS or BidiType.ON or BidiType.LRI or BidiType.RLI or BidiType.FSI or BidiType.PDI;

    private void Grow(int n)
    {
        if (m_Types.Length >= n)
            return;
        int size = Math.Max(n, m_Types.Length * 2);
        m_Types = new BidiType[size];
        m_Original = new BidiType[size];
        m_Levels = new byte[size];
        m_Embedding = new byte[size];
        m_ParagraphLevels = new byte[size];
        m_MatchingPdi = new int[size];
        m_Seq = new int[size];
        m_SeqTypes = new BidiType[size];
        m_RunStarts = new int[size];
        m_RunEnds = new int[size];
        m_RunOfIndex = new int[size];
    }

    private int ResolveParagraph(ReadOnlySpan<int> cps, int start, int end, int forced)
    {
        MatchIsolates(start, end);
        int para = forced is 0 or 1 ? forced : FirstStrongLevel(start, end, 0);
        Explicit(start, end, para);
        Array.Copy(m_Levels, start, m_Embedding, start, end - start);
        // Level runs and isolating run sequences over what the explicit rules left.
        int runs = 0;
        int last = -1;
        for (int i = start; i < end; i++)
        {
            if (m_Levels[i] == REMOVED)
                continue;
            if (last < 0 || m_Embedding[i] != m_Embedding[last])
            {
                m_RunStarts[runs] = i;
                runs++;
            }
            m_RunEnds[runs - 1] = i;
            m_RunOfIndex[i] = runs - 1;
            last = i;
        }
        for (int r = 0; r < runs; r++)
        {
            int s = m_RunStarts[r];
            // A run that starts with the PDI of an earlier isolate continues that isolate's sequence.
            if (m_Original[s] == BidiType.PDI && IsMatchedPdi(s, start))
                continue;
            int count = 0;
            int run = r;
            while (true)
            {
                for (int i = m_RunStarts[run]; i <= m_RunEnds[run]; i++)
                    if (m_Levels[i] != REMOVED)
                        m_Seq[count++] = i;
                int tail = m_RunEnds[run];
                if (!IsIsolateInitiator(m_Original[tail]) || m_MatchingPdi[tail] < 0 || m_MatchingPdi[tail] >= end)
                    break;
                run = m_RunOfIndex[m_MatchingPdi[tail]];
            }
            ResolveSequence(cps, start, end, para, count);
        }
        // Removed characters keep the level before them for reordering; RawLevels still marks them.
        return para;
    }

    private bool IsMatchedPdi(int pdi, int start)
    {
        for (int i = pdi - 1; i >= start; i--)
            if (IsIsolateInitiator(m_Original[i]) && m_MatchingPdi[i] == pdi)
                return true;
        return false;
    }

    private void MatchIsolates(int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            m_MatchingPdi[i] = -1;
            if (!IsIsolateInitiator(m_Types[i]))
                continue;
            int depth = 1;
            for (int j = i + 1; j < end; j++)
            {
                BidiType t = m_Types[j];
                if (IsIsolateInitiator(t))
                    depth++;
                else if (t == BidiType.PDI && --depth == 0)
                {
                    m_MatchingPdi[i] = j;
                    break;
                }
            }
        }
    }

    // The first strong character's direction, skipping isolated text; the fallback when there is none.
    private int FirstStrongLevel(int start, int end, int fallback)
    {
        for (int i = start; i < end; i++)
        {
            BidiType t = m_Types[i];
            if (t == BidiType.L)
                return 0;
            if (t is BidiType.R or BidiType.AL)
                return 1;
            if (IsIsolateInitiator(t))
            {
                if (m_MatchingPdi[i] < 0)
                    return fallback;
                i = m_MatchingPdi[i];
            }
        }
        return fallback;
    }

    private void Explicit(int start, int end, int para)
    {
        int depth = 0;
        m_Stack[0] = ((byte)para, 0, false);
        int overflowIsolates = 0, overflowEmbeddings = 0, validIsolates = 0;
        for (int i = start; i < end; i++)
        {
            BidiType t = m_Types[i];
            var top = m_Stack[depth];
            switch (t)
            {
                case BidiType.RLE or BidiType.LRE or BidiType.RLO or BidiType.LRO:
                {
                    bool rtl = t is BidiType.RLE or BidiType.RLO;
                    int level = rtl ? (top.Level + 1) | 1 : (top.Level + 2) & ~1;
                    if (level <= MAX_DEPTH && overflowIsolates == 0 && overflowEmbeddings == 0)
                        m_Stack[++depth] = ((byte)level, (byte)(t == BidiType.RLO ? 2 : t == BidiType.LRO ? 1 : 0), false);
                    else if (overflowIsolates == 0)
                        overflowEmbeddings++;
                    m_Levels[i] = REMOVED;
                    break;
                }
                case BidiType.RLI or BidiType.LRI or BidiType.FSI:
                {
                    m_Levels[i] = top.Level;
                    ApplyOverride(i, top.Override);
                    bool rtl = t == BidiType.RLI || (t == BidiType.FSI && FirstStrongLevel(i + 1, m_MatchingPdi[i] < 0 ? end : m_MatchingPdi[i], 0) == 1);
                    int level = rtl ? (top.Level + 1) | 1 : (top.Level + 2) & ~1;
                    if (level <= MAX_DEPTH && overflowIsolates == 0 && overflowEmbeddings == 0)
                    {
                        validIsolates++;
                        m_Stack[++depth] = ((byte)level, 0, true);
                    }
                    else
                    {
                        overflowIsolates++;
                    }
                    break;
                }
                case BidiType.PDI:
                {
                    if (overflowIsolates > 0)
                    {
                        overflowIsolates--;
                    }
                    else if (validIsolates > 0)
                    {
                        overflowEmbeddings = 0;
                        while (!m_Stack[depth].Isolate)
                            depth--;
                        depth--;
                        validIsolates--;
                    }
                    top = m_Stack[depth];
                    m_Levels[i] = top.Level;
                    ApplyOverride(i, top.Override);
                    break;
                }
                case BidiType.PDF:
                    if (overflowIsolates == 0)
                    {
                        if (overflowEmbeddings > 0)
                            overflowEmbeddings--;
                        else if (!top.Isolate && depth > 0)
                            depth--;
                    }
                    m_Levels[i] = REMOVED;
                    break;
                case BidiType.B:
                    m_Levels[i] = (byte)para;
                    break;
                case BidiType.BN:
                    m_Levels[i] = REMOVED;
                    break;
                default:
                    m_Levels[i] = top.Level;
                    ApplyOverride(i, top.Override);
                    break;
            }
        }
    }

    private void ApplyOverride(int i, byte over)
    {
        if (over == 1)
            m_Types[i] = BidiType.L;
        else if (over == 2)
            m_Types[i] = BidiType.R;
    }

    private int PreviousKept(int i, int start)
    {
        for (int j = i - 1; j >= start; j--)
            if (m_Embedding[j] != REMOVED)
                return j;
        return -1;
    }

    private int NextKept(int i, int end)
    {
        for (int j = i + 1; j < end; j++)
            if (m_Embedding[j] != REMOVED)
                return j;
        return -1;
    }

    private void ResolveSequence(ReadOnlySpan<int> cps, int start, int end, int para, int count)
    {
        Span<int> seq = m_Seq.AsSpan(0, count);
        Span<BidiType> t = m_SeqTypes.AsSpan(0, count);
        for (int k = 0; k < count; k++)
            t[k] = m_Types[seq[k]];
        int level = m_Embedding[seq[0]];
        int before = PreviousKept(seq[0], start);
        BidiType sos = (Math.Max(level, before < 0 ? para : m_Embedding[before]) & 1) == 1 ? BidiType.R : BidiType.L;
        int lastIndex = seq[count - 1];
        int after = IsIsolateInitiator(m_Original[lastIndex]) ? -1 : NextKept(lastIndex, end);
        BidiType eos = (Math.Max(level, after < 0 ? para : m_Embedding[after]) & 1) == 1 ? BidiType.R : BidiType.L;

        // W1: non-spacing marks take the type before them (other neutral after an isolate control).
        for (int k = 0; k < count; k++)
        {
            if (t[k] != BidiType.NSM)
                continue;
            if (k == 0)
                t[k] = sos;
            else
                t[k] = t[k - 1] is BidiType.LRI or BidiType.RLI or BidiType.FSI or BidiType.PDI ? BidiType.ON : t[k - 1];
        }
        // W2, W3: European numbers after Arabic letters are Arabic numbers; Arabic letters are right to left.
        BidiType strong = sos;
        for (int k = 0; k < count; k++)
        {
            if (t[k] is BidiType.L or BidiType.R or BidiType.AL)
                strong = t[k];
            else if (t[k] == BidiType.EN && strong == BidiType.AL)
                t[k] = BidiType.AN;
        }
        for (int k = 0; k < count; k++)
            if (t[k] == BidiType.AL)
                t[k] = BidiType.R;
        // W4: one separator between two numbers of a kind joins them.
        for (int k = 1; k + 1 < count; k++)
        {
            if (t[k] == BidiType.ES && t[k - 1] == BidiType.EN && t[k + 1] == BidiType.EN)
                t[k] = BidiType.EN;
            else if (t[k] == BidiType.CS && t[k - 1] == BidiType.EN && t[k + 1] == BidiType.EN)
                t[k] = BidiType.EN;
            else if (t[k] == BidiType.CS && t[k - 1] == BidiType.AN && t[k + 1] == BidiType.AN)
                t[k] = BidiType.AN;
        }
        // W5: terminators next to European numbers are part of them.
        for (int k = 0; k < count; k++)
        {
            if (t[k] != BidiType.ET)
                continue;
            int j = k;
            while (j < count && t[j] == BidiType.ET)
                j++;
            bool number = (k > 0 && t[k - 1] == BidiType.EN) || (j < count && t[j] == BidiType.EN);
            if (number)
                for (int m = k; m < j; m++)
                    t[m] = BidiType.EN;
            k = j - 1;
        }
        // W6: what separators and terminators remain are other neutrals.
        for (int k = 0; k < count; k++)
            if (t[k] is BidiType.ES or BidiType.ET or BidiType.CS)
                t[k] = BidiType.ON;
        // W7: European numbers in left-to-right context are left to right.
        strong = sos;
        for (int k = 0; k < count; k++)
        {
            if (t[k] is BidiType.L or BidiType.R)
                strong = t[k];
            else if (t[k] == BidiType.EN && strong == BidiType.L)
                t[k] = BidiType.L;
        }
        BidiType embedding = (level & 1) == 1 ? BidiType.R : BidiType.L;
        ResolveBrackets(cps, seq, t, sos, embedding);
        // N1, N2: neutrals between two strong types of one direction take it, others the embedding direction.
        for (int k = 0; k < count; k++)
        {
            if (!IsNeutralOrIsolate(t[k]))
                continue;
            int j = k;
            while (j < count && IsNeutralOrIsolate(t[j]))
                j++;
            BidiType left = k == 0 ? sos : StrongForNeutrals(t[k - 1]);
            BidiType right = j == count ? eos : StrongForNeutrals(t[j]);
            BidiType resolved = left == right ? left : embedding;
            for (int m = k; m < j; m++)
                t[m] = resolved;
            k = j - 1;
        }
        // I1, I2: implicit levels.
        for (int k = 0; k < count; k++)
        {
            int l = level;
            if ((l & 1) == 0)
            {
                if (t[k] == BidiType.R) l += 1;
                else if (t[k] is BidiType.AN or BidiType.EN) l += 2;
            }
            else if (t[k] is BidiType.L or BidiType.EN or BidiType.AN)
            {
                l += 1;
            }
            m_Levels[seq[k]] = (byte)l;
        }
    }

    private static BidiType StrongForNeutrals(BidiType t) => t is BidiType.EN or BidiType.AN ? BidiType.R : t;

    // Canonically equivalent angle brackets pair with each other.
    private static int CanonicalBracket(int c) => c switch { 0x2329 => 0x3008, 0x232A => 0x3009, _ => c };

    private void ResolveBrackets(ReadOnlySpan<int> cps, Span<int> seq, Span<BidiType> t, BidiType sos, BidiType embedding)
    {
        m_Pairs.Clear();
        int depth = 0;
        for (int k = 0; k < seq.Length; k++)
        {
            if (t[k] != BidiType.ON || !UnicodeData.TryGetBracket(cps[seq[k]], out int pair, out bool opening))
                continue;
            if (opening)
            {
                if (depth == MAX_BRACKET_PAIRS)
                    break;
                m_BracketStack[depth++] = (k, CanonicalBracket(pair));
                continue;
            }
            int self = CanonicalBracket(cps[seq[k]]);
            for (int d = depth - 1; d >= 0; d--)
            {
                if (m_BracketStack[d].Bracket != self)
                    continue;
                m_Pairs.Add((m_BracketStack[d].Position, k));
                depth = d;
                break;
            }
        }
        if (m_Pairs.Count == 0)
            return;
        m_Pairs.Sort(static (a, b) => a.Open.CompareTo(b.Open));
        BidiType opposite = embedding == BidiType.L ? BidiType.R : BidiType.L;
        foreach ((int open, int close) in m_Pairs)
        {
            bool sameInside = false, oppositeInside = false;
            for (int k = open + 1; k < close; k++)
            {
                BidiType s = StrongForNeutrals(t[k]);
                if (s == embedding) { sameInside = true; break; }
                if (s == opposite) oppositeInside = true;
            }
            BidiType resolved;
            if (sameInside)
            {
                resolved = embedding;
            }
            else if (oppositeInside)
            {
                BidiType context = sos;
                for (int k = open - 1; k >= 0; k--)
                {
                    BidiType s = StrongForNeutrals(t[k]);
                    if (s is BidiType.L or BidiType.R)
                    {
                        context = s;
                        break;
                    }
                }
                resolved = context == opposite ? opposite : embedding;
            }
            else
            {
                continue;
            }
            SetBracket(seq, t, open, resolved);
            SetBracket(seq, t, close, resolved);
        }
    }

    // A bracket that took a direction carries the marks written right after it along.
    private void SetBracket(Span<int> seq, Span<BidiType> t, int k, BidiType type)
    {
        t[k] = type;
        for (int j = k + 1; j < seq.Length && m_Original[seq[j]] == BidiType.NSM; j++)
            t[j] = type;
    }
}
