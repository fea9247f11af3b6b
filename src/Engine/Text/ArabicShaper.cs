using System.Text;

namespace Pitwall.Engine.Text;

/// <summary>
/// Arabic shaping for fonts without a shaping engine: letters become their contextual presentation forms (isolated,
/// final, initial, medial), lam followed by alef becomes one ligature, and <see cref="ShapeForDisplay"/> also puts
/// right-to-left runs in visual order with numbers and Latin words kept left to right.
/// </summary>
public static class ArabicShaper
{
    // Isolated, final, initial, medial; 0 where a form does not exist (right-joining letters).
    private static readonly Dictionary<int, (int Iso, int Fin, int Ini, int Med)> s_Forms = BuildForms();

    private static Dictionary<int, (int, int, int, int)> BuildForms()
    {
        var d = new Dictionary<int, (int, int, int, int)>();
        void R(int c, int iso) => d[c] = (iso, iso + 1, 0, 0);
        void D(int c, int iso) => d[c] = (iso, iso + 1, iso + 2, iso + 3);
        d[0x0621] = (0xFE80, 0, 0, 0);
        R(0x0622, 0xFE81); R(0x0623, 0xFE83); R(0x0624, 0xFE85); R(0x0625, 0xFE87);
        D(0x0626, 0xFE89); R(0x0627, 0xFE8D); D(0x0628, 0xFE8F); R(0x0629, 0xFE93);
        D(0x062A, 0xFE95); D(0x062B, 0xFE99); D(0x062C, 0xFE9D); D(0x062D, 0xFEA1); D(0x062E, 0xFEA5);
        R(0x062F, 0xFEA9); R(0x0630, 0xFEAB); R(0x0631, 0xFEAD); R(0x0632, 0xFEAF);
        D(0x0633, 0xFEB1); D(0x0634, 0xFEB5); D(0x0635, 0xFEB9); D(0x0636, 0xFEBD);
        D(0x0637, 0xFEC1); D(0x0638, 0xFEC5); D(0x0639, 0xFEC9); D(0x063A, 0xFECD);
        D(0x0641, 0xFED1); D(0x0642, 0xFED5); D(0x0643, 0xFED9); D(0x0644, 0xFEDD);
        D(0x0645, 0xFEE1); D(0x0646, 0xFEE5); D(0x0647, 0xFEE9); R(0x0648, 0xFEED);
        R(0x0649, 0xFEEF); D(0x064A, 0xFEF1);
        // Persian and Urdu letters live in presentation forms A.
        D(0x067E, 0xFB56); D(0x0686, 0xFB7A); R(0x0698, 0xFB8A); D(0x06A9, 0xFB8E); D(0x06AF, 0xFB92); D(0x06CC, 0xFBFC);
        return d;
    }

    private const int LAM = 0x0644;
    private const int TATWEEL = 0x0640;

    /// <summary>Lam-alef ligatures: isolated form (final is one more).</summary>
    private static int LamAlef(int alef) => alef switch
    {
        0x0622 => 0xFEF5,
        0x0623 => 0xFEF7,
        0x0625 => 0xFEF9,
        0x0627 => 0xFEFB,
        _ => 0,
    };

    /// <summary>Marks (harakat) are transparent: they neither join nor break joining.</summary>
    public static bool IsTransparent(int c) => c is >= 0x064B and <= 0x065F or 0x0670 or >= 0x06D6 and <= 0x06ED;

    /// <summary>A character of the Arabic block that reads right to left (letters, not digits).</summary>
    public static bool IsArabicLetter(int c) => c is >= 0x0600 and <= 0x06FF and not (>= 0x0660 and <= 0x0669) and not (>= 0x06F0 and <= 0x06F9)
        || c is >= 0x0750 and <= 0x077F;

    private static bool JoinsNext(int c) => c == TATWEEL || s_Forms.TryGetValue(c, out var f) && f.Ini != 0;

    private static bool Joins(int c) => c == TATWEEL || s_Forms.TryGetValue(c, out var f) && f.Fin != 0;

    /// <summary>Shapes in logical order: contextual forms and lam-alef ligatures. The result is still in logical order.</summary>
    public static string Shape(string text)
    {
        var cps = new List<int>(text.Length);
        foreach (Rune r in text.EnumerateRunes())
            cps.Add(r.Value);
        var output = new List<int>(cps.Count);
        Shape(cps, output, null);
        var sb = new StringBuilder(text.Length);
        foreach (int c in output)
            sb.Append(char.ConvertFromUtf32(c));
        return sb.ToString();
    }

    /// <summary>Shapes and reorders for display, for text fields that draw exactly what they are given.</summary>
    public static string ShapeForDisplay(string text)
    {
        var chars = new List<TextChar>(text.Length);
        foreach (Rune r in text.EnumerateRunes())
            chars.Add(new TextChar(r.Value, 0, Bidi.Classify(r.Value)));
        var shaped = new List<TextChar>(chars.Count);
        ShapeChars(chars, shaped);
        var cps = new int[shaped.Count];
        for (int i = 0; i < cps.Length; i++)
            cps[i] = shaped[i].Codepoint;
        var bidi = new UnicodeBidi();
        int para = bidi.Resolve(cps);
        var levels = new byte[cps.Length];
        bidi.LineLevels(0, cps.Length, para, levels);
        var order = new int[cps.Length];
        UnicodeBidi.Reorder(levels, order);
        var sb = new StringBuilder(text.Length);
        foreach (int i in order)
            sb.Append(char.ConvertFromUtf32((levels[i] & 1) == 1 ? UnicodeBidi.Mirror(cps[i]) : cps[i]));
        return sb.ToString();
    }

    /// <summary>Shapes codepoints; <paramref name="sourceIndex"/>, when given, receives each output's input index.</summary>
    public static void Shape(IReadOnlyList<int> input, List<int> output, List<int>? sourceIndex)
    {
        int n = input.Count;
        for (int i = 0; i < n; i++)
        {
            int c = input[i];
            if (!s_Forms.TryGetValue(c, out var forms))
            {
                output.Add(c);
                sourceIndex?.Add(i);
                continue;
            }
            int prev = Neighbour(input, i, -1);
            bool prevJoins = prev >= 0 && JoinsNext(input[prev]);
            if (c == LAM)
            {
                int next = Neighbour(input, i, +1);
                int lig = next >= 0 ? LamAlef(input[next]) : 0;
                if (lig != 0)
                {
                    output.Add(prevJoins ? lig + 1 : lig);
                    sourceIndex?.Add(i);
                    // The alef is absorbed; marks between them are kept after the ligature.
                    for (int k = i + 1; k < next; k++)
                    {
                        output.Add(input[k]);
                        sourceIndex?.Add(k);
                    }
                    i = next;
                    continue;
                }
            }
            int nxt = Neighbour(input, i, +1);
            bool nextJoins = forms.Ini != 0 && nxt >= 0 && Joins(input[nxt]);
            int shaped = prevJoins && nextJoins ? forms.Med
                : prevJoins && forms.Fin != 0 ? forms.Fin
                : nextJoins ? forms.Ini
                : forms.Iso;
            output.Add(shaped == 0 ? forms.Iso : shaped);
            sourceIndex?.Add(i);
        }
    }

    internal static void ShapeChars(List<TextChar> input, List<TextChar> output)
    {
        bool any = false;
        for (int i = 0; i < input.Count; i++)
        {
            // Every shaped letter lives in the Arabic block: skip the table for everything else.
            int c = input[i].Codepoint;
            if (c >= 0x0600 && c <= 0x06FF && s_Forms.ContainsKey(c)) { any = true; break; }
        }
        if (!any)
        {
            output.AddRange(input);
            return;
        }
        var cps = new List<int>(input.Count);
        foreach (TextChar t in input)
            cps.Add(t.Codepoint);
        var shaped = new List<int>(input.Count);
        var src = new List<int>(input.Count);
        Shape(cps, shaped, src);
        for (int i = 0; i < shaped.Count; i++)
            output.Add(input[src[i]] with { Codepoint = shaped[i] });
    }

    private static int Neighbour(IReadOnlyList<int> s, int i, int step)
    {
        for (int k = i + step; k >= 0 && k < s.Count; k += step)
        {
            if (IsTransparent(s[k]))
                continue;
            return k;
        }
        return -1;
    }
}
