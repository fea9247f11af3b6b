using System.Globalization;
using System.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Engine.Text;


/// <summary>One character of parsed text, in logical order, with the index of its style.</summary>
public readonly record struct TextChar(int Codepoint, int Style, BidiClass Class);

/// <summary>How a run of text looks: font, em size, colour, emphasis, link and inline sprite.</summary>
public sealed record TextStyle(Font Font, float Size, Color Color, bool Bold, bool Italic, int Link, Sprite? Sprite);

/// <summary>Named sprites for &lt;sprite name="..."&gt; and &lt;sprite index=N&gt; tags, in the order they were added.</summary>
public sealed class TextSpriteSet
{
    private readonly List<Sprite> m_Sprites = new();
    private readonly Dictionary<string, int> m_ByName = new(StringComparer.Ordinal);

    private static readonly TextSpriteSet s_Fallback = new();

    /// <summary>
    /// The set labels use when none is given (the game's currency and reward icons): the current loop's, since its
    /// sprites cut from that loop's textures, else one for code that runs without a loop.
    /// </summary>
    public static TextSpriteSet Default => GameLoop.Current?.Services.Get<TextSpriteSet>() ?? s_Fallback;

    public int Count => m_Sprites.Count;

    public int Add(string name, Sprite sprite)
    {
        if (m_ByName.TryGetValue(name, out int existing))
        {
            m_Sprites[existing] = sprite;
            return existing;
        }
        m_Sprites.Add(sprite);
        m_ByName[name] = m_Sprites.Count - 1;
        return m_Sprites.Count - 1;
    }

    public Sprite? Get(string name) => m_ByName.TryGetValue(name, out int i) ? m_Sprites[i] : null;

    public Sprite? Get(ReadOnlySpan<char> name) =>
        m_ByName.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(name, out int i) ? m_Sprites[i] : null;

    public Sprite? Get(int index) => index >= 0 && index < m_Sprites.Count ? m_Sprites[index] : null;

    // Pictures that stand in for characters no font draws (emoji), by codepoint and by codepoint range.
    private readonly Dictionary<int, Sprite> m_Glyphs = new();
    private readonly List<(int First, int Last, Sprite Sprite)> m_GlyphRanges = new();

    /// <summary>Sets searched, in order, for a character's picture that this set lacks.</summary>
    public List<TextSpriteSet> Fallbacks { get; } = new();

    /// <summary>Whether this set or a fallback has any character pictures at all.</summary>
    public bool HasGlyphs => m_Glyphs.Count > 0 || m_GlyphRanges.Count > 0 || Fallbacks.Exists(f => f.m_Glyphs.Count > 0 || f.m_GlyphRanges.Count > 0);

    /// <summary>Draws the sprite in place of the character wherever no font has it.</summary>
    public void AddGlyph(int codepoint, Sprite sprite) => m_Glyphs[codepoint] = sprite;

    /// <summary>As <see cref="AddGlyph"/> for every character from first to last; single characters and earlier ranges win.</summary>
    public void AddGlyphRange(int first, int last, Sprite sprite) => m_GlyphRanges.Add((first, last, sprite));

    /// <summary>The picture of a character: this set's own, else the first fallback's (one level deep).</summary>
    public Sprite? GetGlyph(int codepoint) => OwnGlyph(codepoint) ?? FallbackGlyph(codepoint);

    private Sprite? FallbackGlyph(int codepoint)
    {
        foreach (TextSpriteSet fallback in Fallbacks)
        {
            if (fallback != this && fallback.OwnGlyph(codepoint) is { } sprite)
                return sprite;
        }
        return null;
    }

    private Sprite? OwnGlyph(int codepoint)
    {
        if (m_Glyphs.TryGetValue(codepoint, out Sprite? sprite))
            return sprite;
        foreach ((int first, int last, Sprite ranged) in m_GlyphRanges)
        {
            if (codepoint >= first && codepoint <= last)
                return ranged;
        }
        return null;
    }
}

/// <summary>
/// Parses rich text: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]&gt;, &lt;size=N&gt; (also N% and +N/-N), &lt;sprite name="x"&gt;,
/// &lt;sprite index=N&gt;, &lt;link="id"&gt;...&lt;/link&gt; and &lt;br&gt;. Other tags of the rich-text family are dropped;
/// anything else in angle brackets is shown as written.
/// </summary>
public static class RichText
{
    /// <summary>The codepoint an inline sprite occupies.</summary>
    public const int SPRITE_CHAR = 0xFFFC;

    /// <summary>
    /// Stands for a "&lt;" that opens no tag: <see cref="Escape(string?)"/> puts it in, and every label draws it as
    /// "&lt;", so text from players is shown as typed while the game's own tags around it still work.
    /// </summary>
    public const char LITERAL_LESS_THAN = '\uE03C';

    /// <summary>The text with no tag left in it: every "&lt;" is drawn as such and opens nothing.</summary>
    public static string Escape(string? text) => string.IsNullOrEmpty(text) ? "" : text.Replace('<', LITERAL_LESS_THAN);

    /// <summary>Appends text with no tag left in it (see <see cref="Escape(string?)"/>).</summary>
    public static StringBuilder AppendEscaped(StringBuilder builder, string? text)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (string.IsNullOrEmpty(text))
            return builder;
        int start = builder.Length;
        builder.Append(text);
        builder.Replace('<', LITERAL_LESS_THAN, start, text.Length);
        return builder;
    }

    private static readonly HashSet<string> s_Ignored = new(StringComparer.OrdinalIgnoreCase)
    {
        "u", "s", "mark", "alpha", "font", "align", "cspace", "voffset", "nobr", "noparse", "uppercase", "lowercase",
        "smallcaps", "mspace", "indent", "line-height", "line-indent", "margin", "pos", "space", "style", "sub", "sup", "width", "rotate", "gradient", "material",
    };

    private static readonly Dictionary<string, Color> s_Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new Color(255, 0, 0), ["green"] = new Color(0, 255, 0), ["blue"] = new Color(0, 0, 255),
        ["white"] = Color.White, ["black"] = Color.Black, ["yellow"] = new Color(255, 255, 0),
        ["orange"] = new Color(255, 128, 0), ["purple"] = new Color(160, 32, 240), ["grey"] = new Color(128, 128, 128),
    };

    /// <summary>Parses text into characters and styles; style 0 is the base style. Links receive their ids in order.</summary>
    public static void Parse(string text, TextStyle baseStyle, bool rich, TextSpriteSet? sprites,
        List<TextChar> chars, List<TextStyle> styles, List<string> links)
    {
        chars.Clear();
        styles.Clear();
        links.Clear();
        styles.Add(baseStyle);
        if (!rich)
        {
            foreach (Rune r in text.EnumerateRunes())
            {
                int value = r.Value == LITERAL_LESS_THAN ? '<' : r.Value;
                chars.Add(new TextChar(value, 0, Bidi.Classify(value)));
            }
            SubstituteGlyphSprites(chars, styles, sprites ?? TextSpriteSet.Default);
            return;
        }
        // The open tags' saved values, kept a thread so that parsing allocates nothing but the styles it adds.
        ParseStacks stacks = s_Stacks ??= new ParseStacks();
        List<Color> colors = stacks.Colors;
        List<float> sizes = stacks.Sizes;
        List<int> linkStack = stacks.Links;
        colors.Clear();
        sizes.Clear();
        linkStack.Clear();
        int bold = 0, italic = 0;
        Color color = baseStyle.Color;
        float size = baseStyle.Size;
        int link = -1;
        int current = 0;

        // Set by every tag that may change how text looks: between tags, characters keep the style of the one before.
        bool changed = true;

        int StyleIndex()
        {
            if (!changed)
                return current;
            changed = false;
            TextStyle last = styles[current];
            if (last.Color == color && last.Size == size && last.Bold == (bold > 0) && last.Italic == (italic > 0) && last.Link == link && last.Sprite == null)
                return current;
            for (int k = 0; k < styles.Count; k++)
            {
                TextStyle s = styles[k];
                if (s.Color == color && s.Size == size && s.Bold == (bold > 0) && s.Italic == (italic > 0) && s.Link == link && s.Sprite == null)
                    return current = k;
            }
            styles.Add(baseStyle with { Color = color, Size = size, Bold = bold > 0, Italic = italic > 0, Link = link, Sprite = null });
            return current = styles.Count - 1;
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && Apply(text.AsSpan(i + 1, close - i - 1)))
                {
                    i = close + 1;
                    continue;
                }
            }
            int cp;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i += 2;
            }
            else
            {
                cp = ch == LITERAL_LESS_THAN ? '<' : ch;
                i++;
            }
            chars.Add(new TextChar(cp, StyleIndex(), Bidi.Classify(cp)));
        }
        SubstituteGlyphSprites(chars, styles, sprites ?? TextSpriteSet.Default);

        bool Apply(ReadOnlySpan<char> tag)
        {
            ReadOnlySpan<char> t = tag.Trim();
            if (t.Length == 0)
                return false;
            bool closing = t[0] == '/';
            ReadOnlySpan<char> body = closing ? t[1..] : t;
            ReadOnlySpan<char> name = body;
            ReadOnlySpan<char> value = default;
            bool hasValue = false;
            int eq = body.IndexOf('=');
            int space = body.IndexOf(' ');
            if (eq >= 0 && (space < 0 || eq < space))
            {
                name = body[..eq];
                value = Unquote(body[(eq + 1)..]);
                hasValue = true;
            }
            else if (space >= 0)
            {
                name = body[..space];
            }
            name = name.Trim();
            // Tag names are short; a longer one is no tag of ours.
            if (name.Length > 32)
                return false;
            Span<char> lower = stackalloc char[name.Length];
            name.ToLowerInvariant(lower);
            changed = true;
            switch (lower)
            {
                case "b":
                    bold = closing ? Math.Max(0, bold - 1) : bold + 1;
                    return true;
                case "i":
                    italic = closing ? Math.Max(0, italic - 1) : italic + 1;
                    return true;
                case "br" when !closing:
                    chars.Add(new TextChar('\n', StyleIndex(), BidiClass.Neutral));
                    return true;
                case "color":
                    if (closing)
                    {
                        color = Pop(colors, baseStyle.Color);
                        return true;
                    }
                    Color? c = !hasValue ? null : s_NamedLookup.TryGetValue(value, out Color named) ? named : Color.TryParseHex(value);
                    if (c == null)
                        return false;
                    colors.Add(color);
                    color = c.Value;
                    return true;
                case "size":
                    if (closing)
                    {
                        size = Pop(sizes, baseStyle.Size);
                        return true;
                    }
                    float? sz = hasValue ? ParseSize(value, size, baseStyle.Size) : null;
                    if (sz == null)
                        return false;
                    sizes.Add(size);
                    size = sz.Value;
                    return true;
                case "link":
                    if (closing)
                    {
                        link = Pop(linkStack, -1);
                        return true;
                    }
                    linkStack.Add(link);
                    links.Add(value.ToString());
                    link = links.Count - 1;
                    return true;
                case "sprite" when !closing:
                {
                    Sprite? sprite = ResolveSprite(body, value, hasValue, sprites ?? TextSpriteSet.Default);
                    if (sprite == null)
                        return true;
                    int baseIndex = StyleIndex();
                    styles.Add(SpriteStyle(styles[baseIndex], sprite));
                    chars.Add(new TextChar(SPRITE_CHAR, styles.Count - 1, BidiClass.Neutral));
                    return true;
                }
                default:
                    return s_IgnoredLookup.Contains(lower);
            }
        }
    }

    // Below this every character is one that the game's fonts draw: the check costs nothing for Latin text.
    private const int FIRST_PICTURE_CHAR = 0x2000;

    /// <summary>
    /// Puts the set's picture in place of an emoji a player typed (a character that no font of its style draws, or one
    /// that reads as emoji, see <see cref="PrefersPicture"/>), so it shows as a picture rather than a "?". Works on characters, never on tags: text from players stays text.
    /// The invisible parts of an emoji sequence (variation selectors, skin tones, joined emoji, the second half of a
    /// flag) go with the picture, which stands for the whole sequence; they stay as zero-width characters, so the
    /// characters still count one for one with the text's (a caret in an input field lands where it did).
    /// </summary>
    private static void SubstituteGlyphSprites(List<TextChar> chars, List<TextStyle> styles, TextSpriteSet set)
    {
        if (!set.HasGlyphs)
            return;
        // 0: no picture before; 1: an emoji picture; 2: the first half of a flag.
        int before = 0;
        for (int i = 0; i < chars.Count; i++)
        {
            TextChar c = chars[i];
            int cp = c.Codepoint;
            bool regional = cp is >= 0x1F1E6 and <= 0x1F1FF;
            if (before != 0 && (regional ? before == 2 : IsSequenceTail(cp)))
            {
                Hide(chars, i);
                // A joiner takes the emoji it joins along with it; a flag is two letters, no more.
                if (cp == 0x200D && i + 1 < chars.Count)
                    Hide(chars, ++i);
                if (regional)
                    before = 1;
                continue;
            }
            before = 0;
            if (cp >= FIRST_PICTURE_CHAR && cp != SPRITE_CHAR && styles[c.Style].Sprite == null
                && set.GetGlyph(cp) is { } sprite && (PrefersPicture(chars, i) || !CanDraw(styles[c.Style], cp)))
            {
                chars[i] = new TextChar(SPRITE_CHAR, GlyphStyle(styles, c.Style, sprite), BidiClass.Neutral);
                before = regional ? 2 : 1;
            }
        }
    }

    private const int ZERO_WIDTH_SPACE = 0x200B;

    private static void Hide(List<TextChar> chars, int i) =>
        chars[i] = new TextChar(ZERO_WIDTH_SPACE, chars[i].Style, Bidi.Classify(ZERO_WIDTH_SPACE));

    // The emoji planes and a symbol asked for as emoji (followed by U+FE0F) take the picture even where a font has a
    // plain outline of them, so one message's emoji look alike; other symbols keep the font's glyph when it has one.
    private static bool PrefersPicture(List<TextChar> chars, int i) =>
        chars[i].Codepoint >= FIRST_EMOJI_PLANE_CHAR || (i + 1 < chars.Count && chars[i + 1].Codepoint == 0xFE0F);

    private const int FIRST_EMOJI_PLANE_CHAR = 0x1F000;

    private static bool IsSequenceTail(int cp) =>
        cp is 0xFE0E or 0xFE0F or 0x200D or 0x20E3 or (>= 0x1F3FB and <= 0x1F3FF) or (>= 0xE0020 and <= 0xE007F);

    private static bool CanDraw(TextStyle style, int cp)
    {
        // Styles made without a font (tag stripping) draw nothing, so every picture stands.
        Font? font = style.Font;
        if (font == null)
            return false;
        Font face = style.Bold && font.Bold != null ? font.Bold : font;
        return face.CanResolve(cp);
    }

    private static int GlyphStyle(List<TextStyle> styles, int baseIndex, Sprite sprite)
    {
        TextStyle style = SpriteStyle(styles[baseIndex], sprite);
        int found = styles.IndexOf(style);
        if (found >= 0)
            return found;
        styles.Add(style);
        return styles.Count - 1;
    }

    private sealed class ParseStacks
    {
        public readonly List<Color> Colors = new();
        public readonly List<float> Sizes = new();
        public readonly List<int> Links = new();
        // Icons sit in the same few styles over and over (a currency icon before its figure): one record each, kept.
        public readonly Dictionary<(TextStyle Base, Sprite Sprite), TextStyle> SpriteStyles = new();
    }

    private const int SPRITE_STYLES_LIMIT = 256;

    private static TextStyle SpriteStyle(TextStyle baseStyle, Sprite sprite)
    {
        Dictionary<(TextStyle, Sprite), TextStyle> kept = (s_Stacks ??= new ParseStacks()).SpriteStyles;
        if (kept.TryGetValue((baseStyle, sprite), out TextStyle? style))
            return style;
        if (kept.Count >= SPRITE_STYLES_LIMIT)
            kept.Clear();
        style = baseStyle with { Sprite = sprite };
        kept[(baseStyle, sprite)] = style;
        return style;
    }

    [ThreadStatic] private static ParseStacks? s_Stacks;

    private static readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> s_IgnoredLookup = s_Ignored.GetAlternateLookup<ReadOnlySpan<char>>();
    private static readonly Dictionary<string, Color>.AlternateLookup<ReadOnlySpan<char>> s_NamedLookup = s_Named.GetAlternateLookup<ReadOnlySpan<char>>();

    private static T Pop<T>(List<T> stack, T empty)
    {
        if (stack.Count == 0)
            return empty;
        T top = stack[^1];
        stack.RemoveAt(stack.Count - 1);
        return top;
    }

    private static float? ParseSize(ReadOnlySpan<char> value, float current, float baseSize)
    {
        ReadOnlySpan<char> v = value.Trim();
        if (v.IsEmpty)
            return null;
        bool percent = v.EndsWith('%');
        if (percent)
            v = v[..^1];
        if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase))
            v = v[..^2];
        bool relative = v.StartsWith('+') || v.StartsWith('-');
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float n))
            return null;
        if (percent)
            return MathF.Max(1, baseSize * n / 100f);
        if (relative)
            return MathF.Max(1, current + n);
        return MathF.Max(1, n);
    }

    private static Sprite? ResolveSprite(ReadOnlySpan<char> body, ReadOnlySpan<char> value, bool hasValue, TextSpriteSet set)
    {
        if (Attribute(body, "name=", out ReadOnlySpan<char> name))
            return set.Get(name);
        if (!Attribute(body, "index=", out ReadOnlySpan<char> index))
        {
            if (!hasValue)
                return null;
            index = value;
        }
        if (int.TryParse(index, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i))
            return set.Get(i);
        return null;
    }

    /// <param name="key">The attribute's name with its "=" ("name=").</param>
    private static bool Attribute(ReadOnlySpan<char> body, string key, out ReadOnlySpan<char> result)
    {
        result = default;
        int at = body.IndexOf(key, StringComparison.OrdinalIgnoreCase);
        if (at < 0)
            return false;
        // Not part of a longer attribute name.
        if (at > 0 && char.IsLetter(body[at - 1]))
            return false;
        ReadOnlySpan<char> rest = body[(at + key.Length)..].TrimStart();
        if (rest.Length > 0 && (rest[0] == '"' || rest[0] == '\''))
        {
            int end = rest[1..].IndexOf(rest[0]);
            result = end >= 0 ? rest.Slice(1, end) : rest[1..];
            return true;
        }
        int stop = rest.IndexOf(' ');
        result = stop < 0 ? rest : rest[..stop];
        return true;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        v = v.Trim();
        int space = -1;
        if (v.Length > 0 && v[0] != '"' && v[0] != '\'')
            space = v.IndexOf(' ');
        if (space >= 0)
            v = v[..space];
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\''))
        {
            int end = v[1..].IndexOf(v[0]);
            return end >= 0 ? v.Slice(1, end) : v[1..];
        }
        return v;
    }

    /// <summary>The text with every recognised tag removed.</summary>
    public static string StripTags(string text)
    {
        var chars = new List<TextChar>();
        var styles = new List<TextStyle>();
        var links = new List<string>();
        var dummy = new TextStyle(null!, 10, Color.White, false, false, -1, null);
        Parse(text, dummy, true, new TextSpriteSet(), chars, styles, links);
        var sb = new StringBuilder(chars.Count);
        foreach (TextChar c in chars)
            if (c.Codepoint != SPRITE_CHAR)
                sb.Append(char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }
}
