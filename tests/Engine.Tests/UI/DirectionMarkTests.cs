/*
 * Lays out short strings that hold invisible Unicode characters and checks glyph count, width and
 * visual order. Arranged sets the text and arranges it, in that order, and the tests read the
 * finished layout.
 */
using Pitwall.Engine.Testing;
using Pitwall.Engine.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Engine.Tests.UI;

public class DirectionMarkTests : IDisposable
{
    private const string RLM = "\u200F";

    private readonly FrameDriver m_Driver = new();

    public void Dispose() => m_Driver.Dispose();

    private static TextLayout Arranged(string text)
    {
        var layout = new TextLayout();
        layout.SetText(text, new TextStyle(Fonts.Regular, 36, Color.White, false, false, -1, null), true, null);
        layout.Arrange(float.NaN, false, 1, TextAnchor.UpperLeft, float.NaN);
        return layout;
    }

    [Theory]
    [InlineData("a\u200Bb")]
    [InlineData("a\u200Fb")]
    [InlineData("a\u200Eb")]
    [InlineData("a\u2060b")]
    public void Invisible_characters_take_no_room_and_draw_nothing(string text)
    {
        TextLayout plain = Arranged("ab");
        TextLayout marked = Arranged(text);
        Assert.Equal(2, marked.GlyphCount);
        Assert.Equal(plain.Width, marked.Width);
    }

    /// <summary>
    /// In the first case the marks split 3, / and 10 into separate runs, which then read from right
    /// to left as 10/3. With only a leading mark, 3/10 stays one run and keeps its order.
    /// </summary>
    [Theory]
    [InlineData(RLM + "3" + RLM + "/" + RLM + "10", "10/3")]
    [InlineData(RLM + "x" + RLM + "5", "5x")]
    [InlineData(RLM + "3/10", "3/10")]
    public void A_right_to_left_mark_sets_the_direction_and_ends_a_run(string text, string shown) =>
        Assert.Equal(shown, Arranged(text).VisualText.Replace(RLM, ""));
}
