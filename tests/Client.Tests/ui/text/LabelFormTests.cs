/*
 * Checks the overloads of Localise that write straight onto labels: by id for one label or an
 * array, and by enumeration value. The constructor fills English and Arabic tables and starts
 * Localisation; tests then create labels under one shared canvas and read back their text. The
 * Arabic test also switches language and runs a frame, so that it can compare the stored text with
 * the shaped text that is drawn.
 */
using Pitwall.Engine.Testing;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Text;

/// <summary>
/// One member carries a text id and the other does not, which gives the enumeration form both of
/// its cases.
/// </summary>
public enum LabelTestReason
{
    [LocalisationID(7000101)]
    Known,
    Unmarked,
}

/// <summary>The forms of Localise that write on labels.</summary>
[Collection(TextStateCollection.NAME)]
public sealed class LabelFormTests : IDisposable
{
    private const string SALAAM = "سلام";

    private readonly FrameDriver m_Driver = new();
    private readonly TextState m_State;

    public LabelFormTests()
    {
        m_State = new TextState(driver: m_Driver);
        // The tables differ on purpose of the cases below: 7000102 exists with an empty text,
        // 7000103 only in Arabic, and 8000999 in neither.
        m_State.SetTable("English", TextState.Entry(7000101, "Hello"), TextState.Entry(7000102, ""));
        m_State.SetTable("Arabic", TextState.Entry(7000101, SALAAM), TextState.Entry(7000103, "فريق Pitwall"));
        Localisation.Start();
    }

    public void Dispose()
    {
        // The state was built on the driver, so it is released first.
        m_State.Dispose();
        m_Driver.Dispose();
    }

    private RectTransform? m_Root;

    /// <summary>
    /// The canvas root is created on the first call and shared by later labels. The starting text
    /// "before" shows whether Localise wrote anything at all.
    /// </summary>
    private Label NewLabel(string text = "before")
    {
        if (m_Root == null)
        {
            m_Root = new RectTransform("root");
            m_Root.With(new Canvas());
        }
        RectTransform node = m_Root.Add(new RectTransform("label") { Anchors = AnchorPreset.TopLeft, Size = new(600, 100) });
        return node.With(new Label(text));
    }

    [Theory]
    [InlineData(7000101, "Hello")]
    [InlineData(8000999, "8000999")]
    [InlineData(7000102, "<color=red><b>Not Translated: 7000102</b></color>")]
    [InlineData(0, "before")]
    public void The_single_label_form_writes_the_text_the_digits_of_a_missing_id_or_nothing_for_0(int id, string expected)
    {
        Label label = NewLabel();
        Localisation.Localise(id, label);
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void Missing_and_destroyed_labels_are_skipped_and_the_array_form_writes_every_present_label()
    {
        Localisation.Localise(7000101, (Label?)null);
        Localisation.Localise(7000101, (Label?[]?)null);
        Label gone = NewLabel();
        // The C# reference stays non-null after this, so the array below holds a true null and a
        // destroyed label as two separate cases.
        gone.GameObject.DestroyImmediate();
        Localisation.Localise(7000101, gone);

        Label a = NewLabel(), b = NewLabel();
        Localisation.Localise(8000999, new[] { a, null, gone, b });
        Assert.Equal("8000999", a.Text);
        Assert.Equal("8000999", b.Text);
        // Id 0 means no text, so the label must keep what the previous call wrote.
        Localisation.Localise(0, new[] { a });
        Assert.Equal("8000999", a.Text);
    }

    [Fact]
    public void The_enumeration_form_writes_the_value_text_or_says_it_is_not_localised()
    {
        Label label = NewLabel();
        Localisation.Localise(LabelTestReason.Known, label);
        Assert.Equal("Hello", label.Text);
        // Without an id the label gets the member's name followed by a fixed notice, not an empty
        // string.
        Localisation.Localise(LabelTestReason.Unmarked, label);
        Assert.Equal("Unmarked enum not localised", label.Text);
        Localisation.Localise(LabelTestReason.Known, (Label?)null);
    }

    [Fact]
    public void Arabic_on_a_label_is_joined_and_shown_right_to_left_from_the_text_in_reading_order()
    {
        Localisation.SetCurrentLanguage(DeviceLanguage.Arabic, true);
        Assert.Equal(Localisation.TextDirection.Left, Localisation.currentLanguageDirection);
        Label label = NewLabel();
        Label[] row = [NewLabel(), NewLabel()];

        Localisation.Localise(7000101, label);
        Localisation.Localise(7000103, row);
        m_Driver.Frame();

        // The label keeps the text as written; what it draws is shaped (seen initial, lam-alef final,
        // meem alone in its own form) and in visual order, once, not reversed twice.
        Assert.Equal(SALAAM, label.Text);
        // Four letters become three glyphs, because lam and alef join into one. Read from left to
        // right, the last letter, meem, comes first and the opening seen comes last.
        Assert.Equal("\u0645\uFEFC\uFEB3", label.Layout.VisualText);
        // In visual order the Latin word lands on the left with its own letters unreversed,
        // although it is written second.
        Assert.All(row, l => Assert.StartsWith("Pitwall ", l.Layout.VisualText, StringComparison.Ordinal));
    }
}
