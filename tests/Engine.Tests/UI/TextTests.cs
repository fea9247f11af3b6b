/*
 * Follows text from markup to drawn glyphs. RichText.Parse turns a string into characters and a
 * list of styles, where each character holds the index of its style; TextLayout shapes, orders and
 * breaks them into lines; Label does this for a node. Parser tests look styles up through that
 * index, and layout tests call SetText and then Arrange before they read widths, lines or
 * VisualText. Widths depend on the fonts, so they are mostly compared with other measured widths
 * or with limits. Only the two Label tests need a Canvas and a frame.
 */
using System.Numerics;
using Pitwall.Engine.Testing;
using Pitwall.Engine.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Engine.Tests.UI;


public class TextTests : IDisposable
{
    private readonly FrameDriver m_Driver = new();

    public void Dispose() => m_Driver.Dispose();

    /// <summary>
    /// The base style the tests start from: white, not bold, with -1 for no link and null for no
    /// sprite.
    /// </summary>
    private static TextStyle Style(float size = 36) => new(Fonts.Regular, size, Color.White, false, false, -1, null);

    /// <summary>
    /// Walks runes rather than chars, so a character outside the basic plane gives one code and not
    /// two surrogates.
    /// </summary>
    private static string Codes(string s) => string.Join(" ", s.EnumerateRunes().Select(r => r.Value.ToString("X4")));

    /// <summary>One unwrapped line of plain text, laid out.</summary>
    private static TextLayout LaidOut(string text, float size = 36)
    {
        var layout = new TextLayout();
        layout.SetText(text, Style(size), false, null);
        // NaN for both widths with wrapping off lets the line take its natural width, which Width
        // depends on.
        layout.Arrange(float.NaN, false, 1, TextAnchor.UpperLeft, float.NaN);
        return layout;
    }

    /// <summary>
    /// VisualText lists the characters as drawn from left to right, with joined letter forms in
    /// place of the typed ones.
    /// </summary>
    private static string Shown(string text) => LaidOut(text).VisualText;

    private static float Width(string text, float size = 36) => LaidOut(text, size).Width;

    /// <summary>
    /// The codes are in drawn order, so the first letter of the word comes last. The first word has
    /// four letters but three codes, because lam and alef merge into one. A letter that joins
    /// nothing keeps its basic code, such as 0645.
    /// </summary>
    [Theory]
    // Salaam: seen initial, lam-alef final, meem on its own; shown right to left.
    [InlineData("سلام", "0645 FEFC FEB3")]
    // Marhaba: meem initial, reh final, hah initial, beh medial, alef final.
    [InlineData("مرحبا", "FE8E FE92 FEA3 FEAE FEE3")]
    // Lam-alef alone is the isolated ligature.
    [InlineData("لا", "FEFB")]
    // Kitab: kaf initial, teh medial, alef final, beh on its own.
    [InlineData("كتاب", "0628 FE8E FE98 FEDB")]
    public void Arabic_words_are_joined_by_the_shaper_and_shown_in_visual_order(string word, string expected) =>
        Assert.Equal(expected, Codes(Shown(word)));

    [Fact]
    public void Digits_and_latin_stay_left_to_right_inside_arabic()
    {
        // "Level 12" in Arabic letters then digits: the digits keep their order, the word is reversed and joined.
        string shown = Shown("مستوى 12");
        // The word's first letter, meem in its initial form, is drawn furthest right, and so ends
        // the string.
        Assert.EndsWith("\uFEE3", shown);
        Assert.StartsWith("12 ", shown);
        // A Latin word after an Arabic one also goes to the left with its own letters unreversed.
        Assert.StartsWith("Pitwall ", Shown("فريق Pitwall"));
    }

    [Fact]
    public void A_run_shaped_before_lands_on_its_own_characters_wherever_it_starts()
    {
        // "Kestrel" is shaped first at the start of a text, then again after a bracket, which is drawn on its own.
        float word = Width("Kestrel");
        // Shaping the same word again at another start tests reuse: positions remembered from the
        // first text would be one character off here. The count is the bracket plus seven letters.
        TextLayout bracketed = LaidOut("(Kestrel");
        Assert.Equal(8, bracketed.GlyphCount);
        // The widths add up only if the bracket is shaped apart from the word, with no kerning
        // between them.
        Assert.Equal(Width("(") + word, bracketed.Width, 2);
        Assert.Equal("(Kestrel", bracketed.VisualText);
        // The same run at another size scales with it.
        Assert.Equal(word * 2, Width("Kestrel", 72), 2);
    }

    [Fact]
    public void The_shaper_kerns_and_a_ligature_takes_the_room_of_one_glyph()
    {
        // DejaVu kerns "AV": shaped, the pair is narrower than its letters side by side.
        Assert.True(Width("AV") < Width("A") + Width("V") - 0.5f);
        // The string has two characters, so a count of 1 shows that glyphs are counted after
        // shaping.
        Assert.Equal(1, LaidOut("لا").GlyphCount);
    }

    [Fact]
    public void Rich_text_tags_become_styles_and_unknown_tags_stay_text()
    {
        var chars = new List<TextChar>();
        var styles = new List<TextStyle>();
        var links = new List<string>();
        RichText.Parse("a<b>b</b><color=#FF000080>c</color><size=50%>d</size><link=\"x1\">e</link><u>f</u><nope>", Style(40), true, null, chars, styles, links);
        string text = string.Concat(chars.Select(c => char.ConvertFromUtf32(c.Codepoint)));
        // Known tags leave no characters behind, while the unknown one is kept in full.
        Assert.Equal("abcdef<nope>", text);
        Assert.False(styles[chars[0].Style].Bold);
        Assert.True(styles[chars[1].Style].Bold);
        // Eight hex digits end with the alpha: 80 is 128.
        Assert.Equal(new Color(255, 0, 0, 128), styles[chars[2].Style].Color);
        // A percentage is taken of the base size, here half of 40.
        Assert.Equal(20, styles[chars[3].Style].Size);
        // Link is an index into the links list, and -1 means the character is outside any link.
        Assert.Equal(0, styles[chars[4].Style].Link);
        Assert.Equal("x1", links[0]);
        Assert.Equal(-1, styles[chars[5].Style].Link);
        Assert.Equal(40, styles[chars[5].Style].Size);
    }

    /// <summary>
    /// Sizes start from 40: +4 gives 44, 25% gives 10, and 12px is taken as it stands. Tags left
    /// open hold to the end of the text.
    /// </summary>
    [Theory]
    // Tag names in any case, spaces around them, named colours, relative sizes, quotes of either kind.
    [InlineData("<B>x</B>", "x", true, 255, 255, 255, 40)]
    [InlineData("< b >x", "x", true, 255, 255, 255, 40)]
    [InlineData("<color=Red>x</color>", "x", false, 255, 0, 0, 40)]
    [InlineData("<color='#00FF00'>x</color>", "x", false, 0, 255, 0, 40)]
    [InlineData("<size=+4>x</size>", "x", false, 255, 255, 255, 44)]
    [InlineData("<SIZE=25%>x</SIZE>", "x", false, 255, 255, 255, 10)]
    [InlineData("<size=12px>x", "x", false, 255, 255, 255, 12)]
    // A colour or size that does not parse leaves the tag as text.
    [InlineData("<color=#12>x", "<color=#12>x", false, 255, 255, 255, 40)]
    [InlineData("<size=big>x", "<size=big>x", false, 255, 255, 255, 40)]
    public void Tag_forms_give_the_style_of_the_last_character(string markup, string text, bool bold, int r, int g, int b, float size)
    {
        var chars = new List<TextChar>();
        var styles = new List<TextStyle>();
        RichText.Parse(markup, Style(40), true, null, chars, styles, new List<string>());
        Assert.Equal(text, string.Concat(chars.Select(c => char.ConvertFromUtf32(c.Codepoint))));
        // Looking at the last character works for the rejected tags too: it is still x, and must
        // have the base style.
        TextStyle last = styles[chars[^1].Style];
        Assert.Equal(bold, last.Bold);
        Assert.Equal(new Color((byte)r, (byte)g, (byte)b), last.Color);
        Assert.Equal(size, last.Size);
    }

    [Fact]
    public void Closing_tags_restore_what_each_opening_saved_even_unbalanced()
    {
        var chars = new List<TextChar>();
        var styles = new List<TextStyle>();
        var links = new List<string>();
        // The third closing colour tag has nothing left to close and must change nothing, so d and
        // e are both white. The inner link's end gives h back to the first link, and i has none.
        RichText.Parse("<color=red>a<color=blue>b</color>c</color>d</color>e<link=one>f<link='two'>g</link>h</link>i", Style(40), true, null, chars, styles, links);
        Color[] colors = chars.Select(c => styles[c.Style].Color).ToArray();
        Assert.Equal([new Color(255, 0, 0), new Color(0, 0, 255), new Color(255, 0, 0), Color.White, Color.White], colors[..5]);
        Assert.Equal(["one", "two"], links);
        // The five characters skipped are the colour letters a to e; f, g, h and i remain.
        Assert.Equal([0, 1, 0, -1], chars.Skip(5).Select(c => styles[c.Style].Link).ToArray());
        // Parsing again starts from nothing open, whatever the text before left.
        RichText.Parse("<color=red>a", Style(40), true, null, chars, styles, links);
        // The call before left a colour open. If that survived, this closing tag or the letter
        // after it could pick it up. The same lists are passed uncleared, so Parse must empty them
        // for chars[0] to be b.
        RichText.Parse("</color>b", Style(40), true, null, chars, styles, links);
        Assert.Equal(Color.White, styles[chars[0].Style].Color);
    }

    [Fact]
    public void Sprite_tags_by_name_and_index_insert_one_character_each()
    {
        // Numeric sprite tags count in the order of the Add calls: money is 0 and energy is 1.
        var set = new TextSpriteSet();
        var money = new Sprite(new TextureHandle(7, 64, 64), "money");
        set.Add("TMPMoneyIcon", money);
        set.Add("TMPEnergyIcon", new Sprite(new TextureHandle(8, 64, 64), "energy"));
        var chars = new List<TextChar>();
        var styles = new List<TextStyle>();
        RichText.Parse("<sprite name=\"TMPMoneyIcon\"> 100 <sprite index=1><sprite name=\"missing\"><sprite=0><SPRITE NAME='TMPEnergyIcon'>", Style(), true, set, chars, styles, new List<string>());
        // One icon, five characters of " 100 ", then three more icons. The name that is not in the
        // set adds nothing, neither a character nor its tag text.
        Assert.Equal(9, chars.Count);
        Assert.Same(money, styles[chars[7].Style].Sprite);
        Assert.Equal("energy", styles[chars[8].Style].Sprite!.Name);
        Assert.Same(money, styles[chars[0].Style].Sprite);
        Assert.Equal("energy", styles[chars[6].Style].Sprite!.Name);
    }

    [Fact]
    public void An_emoji_shows_as_its_picture_with_its_sequence_folded_into_it_and_markup_in_it_stays_text()
    {
        var set = new TextSpriteSet();
        var grin = new Sprite(new TextureHandle(11, 64, 64), "grin");
        var heart = new Sprite(new TextureHandle(12, 64, 64), "heart");
        var flag = new Sprite(new TextureHandle(13, 64, 64), "flag");
        var other = new Sprite(new TextureHandle(14, 64, 64), "other");
        var emoji = new TextSpriteSet();
        emoji.AddGlyph(0x1F600, grin);
        emoji.AddGlyph(0x2764, heart);
        emoji.AddGlyphRange(0x1F1E6, 0x1F1FF, flag);
        emoji.AddGlyphRange(0x2B00, 0x2BFF, other);
        // This range also covers the face and the flag letters, so the expected strings require
        // the entries added before it to win.
        emoji.AddGlyphRange(0x1F000, 0x1FAFF, other);
        // The pictures are reached only through Fallbacks; the set passed to Parse has no entries
        // of its own.
        set.Fallbacks.Add(emoji);
        var chars = new List<TextChar>();
        var styles = new List<TextStyle>();
        // Prints the sprite's name where a picture stands and the code otherwise. It reads the
        // shared lists when called, so it describes the latest Parse.
        string Pictures() => string.Join(" ", chars.Select(c => c.Codepoint == RichText.SPRITE_CHAR ? styles[c.Style].Sprite!.Name : c.Codepoint.ToString("X4")));

        // Pictures must come out the same whether markup is read or not.
        foreach (bool rich in new[] { false, true })
        {
            // A face, a thumb with its skin tone, a family joined by joiners, a flag of two letters then one more letter.
            RichText.Parse("a\U0001F600\uFE0F\U0001F44D\U0001F3FD\U0001F468\u200D\U0001F469\U0001F1EB\U0001F1F7\U0001F1EE", Style(), rich, set, chars, styles, new List<string>());
            // Eleven code points give eleven entries: those folded into a picture become
            // zero-width 200B instead of being removed, so positions still match the input. The
            // joined family keeps only its first picture, two flag letters make one flag, and the
            // odd third letter gets its own.
            Assert.Equal("0061 grin 200B other 200B other 200B 200B flag 200B flag", Pictures());
        }

        // A symbol the font draws keeps its glyph unless asked for as emoji; one no font has takes its picture.
        RichText.Parse("\u2764 \u2764\uFE0F \u2B50", Style(), false, set, chars, styles, new List<string>());
        // FE0F asks for the emoji form, so only the second heart becomes a picture, and the
        // selector itself turns into 200B.
        Assert.Equal("2764 0020 heart 200B 0020 other", Pictures());

        // Player text is never markup: a tag in it is shown as typed, and the emoji beside it still shows.
        RichText.Parse(RichText.Escape("<sprite=0>\U0001F600"), Style(), true, set, chars, styles, new List<string>());
        // The escaped tag is ten characters long, which puts the emoji at index 10.
        Assert.Equal("<sprite=0>", string.Concat(chars.Take(10).Select(c => (char)c.Codepoint)));
        Assert.Equal("grin", styles[chars[10].Style].Sprite!.Name);

        // Without pictures the text is left alone.
        RichText.Parse("\U0001F600", Style(), false, new TextSpriteSet(), chars, styles, new List<string>());
        // With an empty set the emoji stays an ordinary character for the fonts to handle.
        Assert.Equal(0x1F600, Assert.Single(chars).Codepoint);
    }

    [Fact]
    public void An_icon_takes_the_look_of_the_text_around_it_in_every_parse_and_a_rescaled_layout_keeps_it_to_itself()
    {
        var set = new TextSpriteSet();
        var speed = new Sprite(new TextureHandle(9, 64, 64), "speed");
        set.Add("TMPIcon_Speed", speed);
        var chars = new List<TextChar>();
        var styles = new List<TextStyle>();
        // The first and last rows ask for the same look with a red and a large one between them,
        // so a style kept from an earlier parse would show up. The numbers differ so that no text
        // repeats.
        foreach ((string markup, Color colour, float size) in new[]
        {
            ("<sprite name=\"TMPIcon_Speed\">1,234", Color.White, 36f),
            ("<color=#FF0000><sprite name=\"TMPIcon_Speed\">1,235", new Color(255, 0, 0), 36f),
            ("<size=50><sprite name=\"TMPIcon_Speed\">1,236", Color.White, 50f),
            ("<sprite name=\"TMPIcon_Speed\">1,237", Color.White, 36f),
        })
        {
            RichText.Parse(markup, Style(), true, set, chars, styles, new List<string>());
            TextStyle icon = styles[chars[0].Style];
            Assert.Same(speed, icon.Sprite);
            Assert.Equal(colour, icon.Color);
            Assert.Equal(size, icon.Size);
        }

        // Shrinking one layout to fit leaves the same icon in another layout at its own size.
        var shrunk = new TextLayout();
        shrunk.SetText("<sprite name=\"TMPIcon_Speed\">1,238", Style(), true, set);
        // Halves the sizes before the other layout is filled. If both shared one icon style, the
        // second would read 18 instead of 36.
        shrunk.ScaleSizes(0.5f);
        var other = new TextLayout();
        other.SetText("<sprite name=\"TMPIcon_Speed\">1,239", Style(), true, set);
        Assert.Equal(18f, shrunk.Styles[shrunk.Characters[0].Style].Size);
        Assert.Equal(36f, other.Styles[other.Characters[0].Style].Size);
    }

    [Fact]
    public void Lines_break_at_spaces_and_inside_words_longer_than_the_width()
    {
        var layout = new TextLayout();
        layout.SetText("one two three four", Style(), false, null);
        layout.Arrange(float.NaN, false, 1, TextAnchor.UpperLeft, float.NaN);
        // The natural width is measured first, so the wrapping width below follows the font
        // instead of being a fixed number.
        float full = layout.Width;
        Assert.Single(layout.Lines);
        // Arrange can run again on the same text with other limits, without a new SetText.
        layout.Arrange(full * 0.6f, true, 1, TextAnchor.UpperLeft, full * 0.6f);
        Assert.Equal(2, layout.Lines.Count);
        // The space where the line breaks does not appear in VisualText; the newline takes its
        // place.
        Assert.Equal("one two\nthree four", layout.VisualText);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= full * 0.6f));

        // No spaces to break at, so the word itself has to be split to stay within 120.
        layout.SetText("Supercalifragilistic", Style(), false, null);
        layout.Arrange(120, true, 1, TextAnchor.UpperLeft, 120);
        Assert.True(layout.Lines.Count > 2);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 120.5f));
        // With a line spacing factor of 1 the total is just the lines stacked, with no extra gap.
        Assert.Equal(layout.Lines.Count * layout.Lines[0].Height, layout.Height, 1);
    }

    [Fact]
    public void Japanese_wraps_between_characters_and_keeps_closing_punctuation_off_a_line_start()
    {
        var layout = new TextLayout();
        // "The race starts in five minutes." with its full stop and closing bracket.
        const string TEXT = "「レースはあと五分で始まります。」";
        layout.SetText(TEXT, Style(), false, null);
        layout.Arrange(float.NaN, false, 1, TextAnchor.UpperLeft, float.NaN);
        Assert.Single(layout.Lines);
        // One glyph for each character, which is what makes the average width below usable as the
        // width of one character.
        Assert.Equal(TEXT.Length, layout.GlyphCount);
        float em = layout.Width / TEXT.Length;
        // Trying every width from 3 to 12 characters moves the break across the sentence, so some
        // breaks would fall right before the punctuation. The text has 17 characters, so it needs
        // at least two lines throughout. The extra 1 absorbs rounding.
        for (int chars = 3; chars <= 12; chars++)
        {
            float width = em * chars + 1;
            layout.Arrange(width, true, 1, TextAnchor.UpperLeft, width);
            Assert.True(layout.Lines.Count > 1);
            string[] lines = layout.VisualText.Split('\n');
            // Unlike a break at a space, these breaks must neither drop nor add a character.
            Assert.Equal(TEXT, string.Concat(lines));
            Assert.All(layout.Lines, l => Assert.True(l.Width <= width));
            Assert.All(lines.Skip(1), l => Assert.DoesNotContain(l[0], "。」、"));
            // An opening bracket may not be left at the end of a line, away from what it opens.
            Assert.All(lines, l => Assert.NotEqual('「', l[^1]));
        }
    }

    /// <summary>
    /// A break is allowed beside a Japanese character even when Latin follows, but not before a
    /// full stop or a small kana, and not after an opening bracket. Latin letters break only
    /// through the long-word rule, which is not tested here.
    /// </summary>
    [Theory]
    [InlineData('あ', 'い', true)]
    [InlineData('字', 'A', true)]
    [InlineData('あ', '。', false)]
    [InlineData('あ', 'ッ', false)]
    [InlineData('「', 'あ', false)]
    [InlineData('a', 'b', false)]
    // Korean breaks at its spaces, not between syllables.
    [InlineData('한', '국', false)]
    public void Break_opportunities_between_characters_without_a_space(char previous, char next, bool allowed) =>
        Assert.Equal(allowed, LineBreaks.AllowsBreakBetween(previous, next));

    [Fact]
    public void Hard_breaks_and_empty_lines_keep_their_height()
    {
        var layout = new TextLayout();
        layout.SetText("a\n\nb", Style(), true, null);
        layout.Arrange(500, true, 1, TextAnchor.UpperLeft, 500);
        // Two newlines make three lines; the empty one in the middle must be kept.
        Assert.Equal(3, layout.Lines.Count);
        Assert.Equal(layout.Lines[0].Height, layout.Lines[1].Height);
    }

    [Fact]
    public void Non_breaking_and_thin_spaces_have_width()
    {
        var layout = new TextLayout();
        layout.SetText("ab", Style(), false, null);
        layout.Arrange(float.NaN, false, 1, TextAnchor.UpperLeft, float.NaN);
        // The same layout is used for all three texts, so each width has to be copied out before
        // the next SetText.
        float ab = layout.Width;
        layout.SetText("a\u00A0b", Style(), false, null);
        layout.Arrange(float.NaN, false, 1, TextAnchor.UpperLeft, float.NaN);
        float nbsp = layout.Width;
        layout.SetText("a\u2009b", Style(), false, null);
        layout.Arrange(float.NaN, false, 1, TextAnchor.UpperLeft, float.NaN);
        Assert.True(nbsp > ab + 5);
        // The thin space must be visible but narrower than the non-breaking one, so neither may be
        // dropped or drawn at the other's width.
        Assert.True(layout.Width > ab + 3 && layout.Width < nbsp);
    }

    [Fact]
    public void Ellipsis_shortens_the_last_visible_line()
    {
        var layout = new TextLayout();
        layout.SetText("A rather long team name that cannot fit", Style(), false, null);
        // Wrapping is off, so the text can only be cut; the last two arguments choose the ellipsis
        // and limit the height to 60.
        layout.Arrange(300, false, 1, TextAnchor.UpperLeft, 300, TextOverflow.Ellipsis, 60);
        Assert.True(layout.Truncated);
        Assert.EndsWith("\u2026", layout.VisualText);
        // The limit includes the ellipsis, so room for it must be made by removing more letters.
        Assert.True(layout.Width <= 300.5f);
    }

    [Fact]
    public void Missing_glyph_falls_back_and_is_logged_once()
    {
        var capture = new CaptureLogSink();
        // Log is shared by the whole process, so the sink is removed in the finally block even
        // when an assertion fails.
        Log.AddSink(capture);
        try
        {
            var layout = new TextLayout();
            // The racing car emoji is in no shipped font.
            layout.SetText("\U0001F3CE\U0001F3CE", Style(), false, null);
            layout.Arrange(float.NaN, false, 1, TextAnchor.UpperLeft, float.NaN);
            // The character occurs twice but may be reported once. Filtering by its code ignores
            // any other messages.
            Assert.Equal(1, capture.Lines.Count(l => l.Message.Contains("U+1F3CE")));
            // A missing glyph still has to take up room.
            Assert.True(layout.Width > 0);
            // Whatever the bold face lacks comes from the regular one.
            Assert.Contains(Fonts.Regular, Fonts.Bold.Fallbacks);
            Assert.NotNull(Fonts.Bold.Resolve(0xFEFC));
        }
        finally
        {
            Log.RemoveSink(capture);
        }
    }

    [Fact]
    public void Label_reports_preferred_size_and_links_under_a_point()
    {
        RectTransform root = new("root");
        root.With(new Canvas());
        RectTransform node = root.Add(new RectTransform("label") { Anchors = AnchorPreset.TopLeft, Size = new(600, 200) });
        var label = node.With(new Label("Read the <link=\"terms\">terms</link> first") { FontSize = 36 });
        float pref = label.PreferredWidth;
        Assert.InRange(pref, 200, 600);
        // At half the preferred width the text needs a second line, so the height must grow by
        // well over half.
        Assert.True(label.GetPreferredHeight(pref / 2) > label.GetPreferredHeight(pref) * 1.5f);
        // The frame gives the label its 600 x 200 area and arranges its layout, which the lines
        // below read.
        m_Driver.Frame();
        TextLine line = label.Layout.Lines[0];
        // The linked word covers characters 10 to 14 of 20, roughly 45% to 70% of the width, so
        // 55% falls inside it.
        float xTerms = label.Layout.Width * 0.55f;
        Assert.Equal("terms", label.FindLinkAt(new Vector2(xTerms, line.Top + line.Height / 2)));
        // Two units from the left edge is still in the first word, outside the link.
        Assert.Null(label.FindLinkAt(new Vector2(2, line.Top + line.Height / 2)));
        // The text has 17 visible letters, each expected as a textured quad; the bound leaves a
        // little slack.
        Assert.True(m_Driver.Headless!.Commands.Count(c => c.Kind == DrawKind.Texture) >= 15);
    }

    [Fact]
    public void Auto_size_shrinks_until_the_text_fits()
    {
        RectTransform root = new("root");
        root.With(new Canvas());
        RectTransform node = root.Add(new RectTransform("label") { Anchors = AnchorPreset.TopLeft, Size = new(300, 60) });
        // With wrapping off the text cannot use a second line, so only a smaller size can make it
        // fit the width of 300.
        var label = node.With(new Label("Championship leader") { AutoSize = true, FontSizeMin = 10, FontSizeMax = 80, WordWrap = false });
        m_Driver.Frame();
        // The upper bound of 40 is half the allowed maximum, so the label must really have shrunk,
        // and never below its minimum of 10.
        Assert.InRange(label.RenderedFontSize, 10, 40);
        Assert.True(label.Layout.Width <= 300.5f);
    }
}
