/*
 * Exercises the GameUtility helpers that write text and colour into labels, and the string helpers
 * beside them that split, strip, locate, insert and check text. LabelBench supplies a headless
 * canvas driven by a FrameDriver and a TextTable with the given id and template pairs. A test
 * takes labels from the bench, calls a setter, then reads either Label.Text, the string as stored,
 * or Shown, which runs a frame and returns the text as laid out. The distinction matters in the
 * right-to-left tests, where the two differ on purpose.
 */
using System.Numerics;
using System.Text;
using Pitwall.Client.Tests.Text;
using Pitwall.Engine;
using Pitwall.Engine.Testing;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Common;

/// <summary>Labels on a headless canvas, with a real string table behind them.</summary>
public sealed class LabelBench : IDisposable
{
    private readonly RectTransform m_Root;

    /// <summary>
    /// The driver is created before the table because the table is built on it, and the canvas sits
    /// on the root so that labels added below it can be laid out.
    /// </summary>
    public LabelBench(params (int Id, string Template)[] texts)
    {
        Driver = new FrameDriver();
        Texts = new TextTable(Driver, texts);
        m_Root = new RectTransform("root");
        m_Root.With(new Canvas());
    }

    public FrameDriver Driver { get; }
    public TextTable Texts { get; }

    /// <summary>
    /// The default width of 900 keeps the short test strings on one line; a caller that wants a
    /// wrap passes less, as the Arabic test does with 150.
    /// </summary>
    public Label NewLabel(string text = "", float width = 900)
    {
        RectTransform node = m_Root.Add(new RectTransform("label") { Anchors = AnchorPreset.TopLeft, Size = new(width, 200) });
        return node.With(new Label(text) { FontSize = 36 });
    }

    /// <summary>A label whose object is destroyed: setters must treat it as missing.</summary>
    public Label DestroyedLabel()
    {
        // The returned reference is not null itself, so a setter has to recognise the destroyed
        // object as well as a missing one. The text "gone" lets a test see that nothing was
        // written.
        Label label = NewLabel("gone");
        label.GameObject.DestroyImmediate();
        return label;
    }

    /// <summary>What a reader sees, left to right, after layout.</summary>
    public string Shown(Label label)
    {
        // A frame has to run between setting a text and reading VisualText, which holds the result
        // of layout and not the stored string.
        Driver.Frame();
        return label.Layout.VisualText;
    }

    public void Dispose()
    {
        // Released in the reverse of the order they were built, as the table depends on the
        // driver.
        Texts.Dispose();
        Driver.Dispose();
    }
}

/// <summary>
/// xUnit runs the tests of one collection one after another, so a language set by one test cannot
/// change under another test of the same collection.
/// </summary>
[Collection(TextStateCollection.NAME)]
public sealed class TextSetterTests : IDisposable
{
    private const int HELLO = 7000001;
    private const int EMPTY_TEXT = 7000002;

    /// <summary>
    /// xUnit creates a new instance for each test, so each starts with its own bench. The ids
    /// 2002339 and 2002340 are the ones SetPerRaceLabel looks up for true and false.
    /// </summary>
    private readonly LabelBench m_Bench = new((HELLO, "Hello"), (2002339, "per race gain"), (2002340, "per race loss"), (7000010, "Monday"));

    public void Dispose() => m_Bench.Dispose();

    /// <summary>
    /// Monday carries a text id and Tuesday does not, which gives the enumeration setter one value
    /// to look up and one that must fall back to a text naming the value.
    /// </summary>
    private enum Weekday
    {
        [LocalisationID(7000010)]
        Monday,
        Tuesday,
    }

    [Fact]
    public void Missing_fields_and_arrays_are_skipped_and_present_entries_set()
    {
        Label a = m_Bench.NewLabel(), b = m_Bench.NewLabel();
        Label gone = m_Bench.DestroyedLabel();
        // The casts choose the overload: a bare null would fit both the single label and the
        // array.
        GameUtility.SetOptionalText((Label?)null, "x");
        GameUtility.SetOptionalText(gone, "x");
        GameUtility.SetOptionalText((Label?[]?)null, "x");
        GameUtility.SetOptionalTextLocalise((Label?)null, HELLO);
        GameUtility.SetOptionalTextTimeSpan((Label?)null, TimeSpan.FromHours(1));
        GameUtility.SetOptionalTweetHandle(null, "team");
        Assert.Equal("gone", gone.Text);

        GameUtility.SetOptionalText([a, null, gone, b], "both");
        Assert.Equal(("both", "both"), (a.Text, b.Text));
        var sb = new StringBuilder("built");
        GameUtility.SetAlltext_fields([a, null, b], sb);
        Assert.Equal(("built", "built"), (a.Text, b.Text));
        // Null entries are skipped here too, but the array itself is required, whereas
        // SetOptionalText accepts a null array.
        Assert.Throws<ArgumentNullException>(() => GameUtility.SetAlltext_fields(null!, "x"));
    }

    [Fact]
    public void An_unchanged_text_leaves_the_label_untouched()
    {
        Label label = m_Bench.NewLabel();
        // A new builder is used for each call, so a second write would store a different string
        // object with equal characters. Comparing by reference below is what tells a skipped write
        // from a repeated one.
        GameUtility.SetOptionalText(label, new StringBuilder("Speed 12"));
        m_Bench.Driver.Frame();
        string shown = label.Text;

        GameUtility.SetOptionalText(label, new StringBuilder("Speed 12"));
        GameUtility.SetOptionalTextIntValue(m_Bench.NewLabel(), 5);
        // The same string object: nothing was written, so nothing is laid out again.
        Assert.Same(shown, label.Text);
        GameUtility.SetOptionalText(label, "Speed 13");
        Assert.Equal("Speed 13", label.Text);
    }

    [Fact]
    public void Localised_forms_by_id_and_by_enumeration_value()
    {
        Label label = m_Bench.NewLabel("old");
        // Id 0 stands for no text, so the label keeps what it had. An id that is set but absent
        // from the table, such as 8000999 below, shows its own number instead.
        GameUtility.SetOptionalTextLocalise(label, 0);
        Assert.Equal("old", label.Text);
        GameUtility.SetOptionalTextLocalise(label, HELLO);
        Assert.Equal("Hello", label.Text);
        GameUtility.SetOptionalTextLocalise(label, 8000999);
        Assert.Equal("8000999", label.Text);
        GameUtility.SetOptionalTextLocalise(label, Weekday.Monday);
        Assert.Equal("Monday", label.Text);
        GameUtility.SetOptionalTextLocalise(label, Weekday.Tuesday);
        Assert.Equal("Tuesday enum not localised", label.Text);

        Label a = m_Bench.NewLabel("a"), b = m_Bench.NewLabel("b");
        GameUtility.SetOptionalTextLocalise([a, null, b], HELLO);
        Assert.Equal(("Hello", "Hello"), (a.Text, b.Text));
        // The array form has no number to fall back on: a missing id empties the fields.
        GameUtility.SetOptionalTextLocalise([a, b], 8000999);
        Assert.Equal(("", ""), (a.Text, b.Text));
        // This array form does fall back to the number, unlike SetOptionalTextLocalise on an array
        // just above.
        GameUtility.SetAlltext_fieldsLocalise([a, b], 8000999);
        Assert.Equal(("8000999", "8000999"), (a.Text, b.Text));

        GameUtility.SetPerRaceLabel(label, true);
        Assert.Equal("per race gain", label.Text);
        GameUtility.SetPerRaceLabel(label, false);
        Assert.Equal("per race loss", label.Text);
    }

    [Fact]
    public void Right_to_left_text_is_shown_mirrored_but_handles_never()
    {
        Label label = m_Bench.NewLabel(), handle = m_Bench.NewLabel();
        // Direction is switched before any setter runs; in a left-to-right language the same
        // "3~/~10" would keep its tildes, as the next test shows.
        m_Bench.Texts.ForceRightToLeft();

        GameUtility.SetOptionalText(label, "مرحبا");
        // The expected string lists glyphs from left to right, so the last letter read comes
        // first, and each is the joined presentation form, not the base letter that was passed in.
        Assert.Equal("\uFE8E\uFE92\uFEA3\uFEAE\uFEE3", m_Bench.Shown(label));
        GameUtility.SetOptionalTweetHandle(handle, "red_arrows");
        Assert.Equal("@red_arrows", handle.Text);

        // A run marker ends a run and is never drawn: the runs read right to left.
        GameUtility.SetOptionalText(label, "3~/~10");
        Assert.Equal("10/3", m_Bench.Shown(label));
        // Without markers the digits and slash stay together as one run, so the order does not
        // change.
        GameUtility.SetOptionalText(label, "3/10");
        Assert.Equal("3/10", m_Bench.Shown(label));
        // The paragraph reads right to left even when it starts with a Latin word, and the text stays as written.
        GameUtility.SetOptionalText(label, "Pitwall سلام");
        // Four Arabic letters become three glyphs because lam and alef join into one ligature,
        // U+FEFC.
        Assert.Equal(("\u0645\uFEFC\uFEB3 Pitwall", "Pitwall سلام"), (m_Bench.Shown(label), label.Text));
    }

    [Fact]
    public void Left_to_right_text_goes_in_as_it_is_unless_forced()
    {
        Label label = m_Bench.NewLabel();
        GameUtility.SetOptionalText(label, "Pitwall سلام");
        // The Arabic word is still joined and reversed within itself, but the paragraph runs left
        // to right, so it stays after the Latin word.
        Assert.Equal("Pitwall \u0645\uFEFC\uFEB3", m_Bench.Shown(label));
        GameUtility.SetOptionalText(label, "3~/~10");
        Assert.Equal("3~/~10", m_Bench.Shown(label));
        // The flag turns on the marker handling although the language is still left to right:
        // three runs, 3, / and 10, are shown from the last to the first.
        GameUtility.SetOptionalText(label, "3~/~10", forceRtl: true);
        Assert.Equal("10/3", m_Bench.Shown(label));
    }

    [Fact]
    public void Arabic_text_wraps_line_by_line_in_reading_order()
    {
        Localisation.SetCurrentLanguage(DeviceLanguage.Arabic, load: true);
        // At font size 36 this width cannot hold both words, so the layout has to break between
        // them.
        Label label = m_Bench.NewLabel(width: 150);
        GameUtility.SetOptionalText(label, "مرحبا سلام");
        // The first word read stays on the first line: the layout, not a reversed string, orders each line.
        Assert.Equal("\uFE8E\uFE92\uFEA3\uFEAE\uFEE3\n\u0645\uFEFC\uFEB3", m_Bench.Shown(label));
    }

    [Fact]
    public void Colours_and_the_money_debug_colour()
    {
        Label a = m_Bench.NewLabel(), b = m_Bench.NewLabel();
        GameUtility.SetTextColour([a, null, b], UIConstants.positiveColor);
        Assert.Equal(UIConstants.positiveColor, b.Color);
        // Without changeColour the call leaves the label alone: a keeps the positive colour set
        // above until the flag is passed.
        GameUtility.DebugColourMoney(a);
        Assert.Equal(UIConstants.positiveColor, a.Color);
        GameUtility.DebugColourMoney([a, null], changeColour: true);
        Assert.Equal(new Color(255, 0, 255), a.Color);
    }

    /// <summary>
    /// Words are shared out with the surplus going to the earlier parts: five words in two parts
    /// give three and two. Spaces stay with the word before them, and parts left without a word are
    /// empty strings, so the result has as many entries as were asked for.
    /// </summary>
    public static TheoryData<string, int, string[]> Splits() => new()
    {
        { "a b c d e", 2, ["a b c ", "d e"] },
        { "a b c d", 2, ["a b ", "c d"] },
        { "a b", 3, ["a ", "b", ""] },
        { "one", 1, ["one"] },
        { "a  b", 2, ["a  ", "b"] },
        { "", 2, ["", ""] },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void Splitting_places_every_word(string text, int parts, string[] expected)
    {
        Assert.Equal(expected, GameUtility.EvenlySplitString(text, parts));
        // Joining the parts must give back the input, which catches a space lost or added at a
        // cut, as in "a  b".
        Assert.Equal(text, string.Concat(GameUtility.EvenlySplitString(text, parts)));
    }

    [Fact]
    public void A_split_text_goes_part_by_part_into_fields_and_groups()
    {
        Label a = m_Bench.NewLabel(), b = m_Bench.NewLabel(), c = m_Bench.NewLabel();
        GameUtility.SplitLocalistionString("one two three", [a, b]);
        Assert.Equal(("one two ", "three"), (a.Text, b.Text));
        // In the nested form a part goes to each label of the group at its index, so a and c both
        // receive "left ".
        GameUtility.SplitLocalistionString("left right", [[a, c], [b]]);
        Assert.Equal(("left ", "left ", "right"), (a.Text, c.Text, b.Text));
        Assert.Throws<ArgumentOutOfRangeException>(() => GameUtility.EvenlySplitString("x", 0));
    }

    /// <summary>
    /// Only a bracket pair counts as a tag. In "a &gt; b &lt;c" the first bracket has no opener and
    /// the second no end, so both remain.
    /// </summary>
    [Theory]
    [InlineData("Read the <link=\"terms\">terms</link> now", "Read the terms now")]
    [InlineData("a > b <c", "a > b <c")]
    [InlineData("<b>bold</b><i>", "bold")]
    [InlineData("", "")]
    public void Tags_are_stripped_and_lone_brackets_kept(string text, string expected) =>
        Assert.Equal(expected, GameUtility.StripLinksFromString(text));

    [Fact]
    public void Line_of_a_position_and_text_at_a_line_end()
    {
        const string TEXT = "one\ntwo\nthree";
        Assert.Equal(3, GameUtility.LineFromPos(TEXT, 9, 2, out string lineText));
        Assert.Equal("\nthr", lineText);
        Assert.Equal(1, GameUtility.LineFromPos(TEXT, 1, 1, out lineText));
        Assert.Equal("on", lineText);
        Assert.Equal(3, GameUtility.LineFromPos(TEXT, 99, 5, out lineText));
        Assert.Equal("\nthree", lineText);

        string text = TEXT;
        GameUtility.InsertTextOnLineEnd(1, ref text, "!");
        Assert.Equal("one!\ntwo\nthree", text);
        GameUtility.InsertTextOnLineEnd(3, ref text, "?");
        Assert.Equal("one!\ntwo\nthree?", text);
        // A line number beyond the last puts the text at the very start of the string.
        GameUtility.InsertTextOnLineEnd(9, ref text, ">");
        Assert.Equal(">one!\ntwo\nthree?", text);
        text = "\nsecond";
        GameUtility.InsertTextOnLineEnd(1, ref text, "first");
        Assert.Equal("first\nsecond", text);
        // With a carriage return before the newline the text goes in front of both, which keeps
        // the pair together.
        text = "a\r\nb";
        GameUtility.InsertTextOnLineEnd(1, ref text, "!");
        Assert.Equal("a!\r\nb", text);
    }

    /// <summary>
    /// Accepted are mixed case, a plus sign and a quoted local part with a space. Rejected are
    /// leading, trailing or doubled dots, a domain without a dot or starting with a hyphen, and a
    /// missing @; null gives false and does not throw.
    /// </summary>
    [Theory]
    [InlineData("driver@pitwall.example", true)]
    [InlineData("Team.Boss@Pitwall.Example", true)]
    [InlineData("first+tag@mail.co.uk", true)]
    [InlineData("\"quoted name\"@mail.com", true)]
    [InlineData(".driver@mail.com", false)]
    [InlineData("dri..ver@mail.com", false)]
    [InlineData("driver.@mail.com", false)]
    [InlineData("driver@mail", false)]
    [InlineData("driver@-mail.com", false)]
    [InlineData("driver", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Email_addresses(string? address, bool valid) => Assert.Equal(valid, GameUtility.IsValidEmail(address));

    [Fact]
    public void First_letter_upper_case() => Assert.Equal("Pole position", GameUtility.ChangeFirstCharToUpperCase("pole position"));
}
