/*
 * Checks the text that the optional-text setters of GameUtility give a Label, in left-to-right and
 * right-to-left layouts. Each table row holds a name, an action that calls one setter, and the
 * expected text; the theory runs that action on m_Label. xUnit builds a new instance for each row,
 * so each starts with its own LabelBench and label, and Dispose releases the bench afterwards.
 * Right-to-left tests force the direction first and read the label through Given, which makes the
 * invisible run marks visible. The last test covers arrays and absent labels.
 */
using Pitwall.Client.Tests.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Common;

[Collection(TextStateCollection.NAME)]
public sealed class NumberSetterTests : IDisposable
{
    private const string ICON = "<sprite name=\"TMPXPIcon\">";

    /// <summary>
    /// 7000020 is the text id that the "localised" row looks up; 8000999 in the next row is
    /// deliberately not in this table.
    /// </summary>
    private readonly LabelBench m_Bench = new((7000020, "Level"));
    private readonly Label m_Label;

    /// <summary>
    /// Field initialisers run before the constructor body, so the bench already exists when it is
    /// asked for a label.
    /// </summary>
    public NumberSetterTests() => m_Label = m_Bench.NewLabel();

    public void Dispose() => m_Bench.Dispose();

    /// <summary>The text the label was given, with the run ends of a right-to-left layout shown as "|".</summary>
    private string Given => m_Label.Text.Replace('\u200F', '|');

    /// <summary>
    /// The rows are static and built without a test instance, so each action takes the label as its
    /// argument instead of capturing m_Label. Zero gets a "+" unless appendToZero is false. A text
    /// id that is not found contributes nothing, but the space before the number stays, giving "
    /// 12". Money follows the limit of one hundred: 12.5 keeps two decimals, while 1,250.9 is cut
    /// to "1,250". Ordinal zero is shown as "-", and 101 gets no suffix.
    /// </summary>
    public static TheoryData<string, Action<Label>, string> LeftToRight() => new()
    {
        { "sign 5", l => GameUtility.SetOptionalTextIntValueWithSign(l, 5), "+5" },
        { "sign 0", l => GameUtility.SetOptionalTextIntValueWithSign(l, 0), "+0" },
        { "sign 0 unsigned", l => GameUtility.SetOptionalTextIntValueWithSign(l, 0, appendToZero: false), "0" },
        { "sign -5", l => GameUtility.SetOptionalTextIntValueWithSign(l, -5), "-5" },
        { "sign icon", l => GameUtility.SetOptionalTextIntValueWithSign(l, 1_500, ICON, mode: GameUtility.NumberMode.Money), ICON + "+1.5K" },
        { "percent +0", l => GameUtility.SetOptionalTextIntValueWithSignPercentage(l, 0), "+0%" },
        { "percent -3", l => GameUtility.SetOptionalTextIntValueWithSignPercentage(l, -3), "-3%" },
        { "percent digits", l => GameUtility.SetOptionalTextIntValuePercentage(l, 7, 2), "07%" },
        { "times first", l => GameUtility.SetOptionalTextIntValueTimes(l, 5), "x5" },
        { "times last", l => GameUtility.SetOptionalTextIntValueTimes(l, 5, xFirst: false), "5x" },
        { "times icon", l => GameUtility.SetOptionalTextIntValueTimes(l, 2, ICON), ICON + "x2" },
        { "fraction", l => GameUtility.SetOptionalTextFraction(l, 3, 10), "3/10" },
        { "fraction text", l => GameUtility.SetOptionalTextFraction(l, "Laps ", 3, 10), "Laps 3/10" },
        { "fraction spaced", l => GameUtility.SetOptionalTextFractionSpaced(l, "Laps ", 3, 10), "Laps 3 / 10" },
        { "fraction money", l => GameUtility.SetOptionalTextFractionNumberMode(l, 1_500, 20_000), "1.5K/20K" },
        { "icon first", l => GameUtility.SetOptionalTextIntValue(l, 5, ICON), ICON + "5" },
        { "icon last", l => GameUtility.SetOptionalTextIntValueIconAtTheEnd(l, 5, ICON), "5" + ICON },
        { "line break", l => GameUtility.SetOptionalTextIntValueWithLineBreak(l, 5, ICON), ICON + "\n5" },
        { "stat million", l => GameUtility.SetOptionalTextIntValue(l, 1_000_000, GameUtility.NumberMode.PlayerStat), "1M" },
        { "stat below", l => GameUtility.SetOptionalTextIntValue(l, 999_999, GameUtility.NumberMode.PlayerStat), "999,999" },
        { "min digits", l => GameUtility.SetOptionalTextIntValue(l, 7, GameUtility.NumberMode.None, 3), "007" },
        { "millions", l => GameUtility.SetOptionalTextIntValue(l, 12, GameUtility.NumberMode.CurrencyMillions), "$12M" },
        { "currency", l => GameUtility.SetOptionalTextCurrency(l, 2_500), UIConstants.CASH_ICON + "2.5K" },
        { "money signed", l => GameUtility.SetOptionalTextMoneyValue(l, 12.5f, addSign: true), "+12.50" },
        { "money whole", l => GameUtility.SetOptionalTextMoneyValue(l, 250.9f), "250" },
        { "money grouped", l => GameUtility.SetOptionalTextMoneyValue(l, 1_250.9f), "1,250" },
        { "money negative", l => GameUtility.SetOptionalTextMoneyValue(l, -3.5f, addSign: true), "-3.50" },
        { "localised", l => GameUtility.SetOptionalTextLocalizedIntValue(l, 7000020, 12), "Level 12" },
        { "localised missing", l => GameUtility.SetOptionalTextLocalizedIntValue(l, 8000999, 12), " 12" },
        { "ordinal 0", l => GameUtility.OrdinalStringSetTMProText(0, l), "-" },
        { "ordinal 101", l => GameUtility.OrdinalStringSetTMProText(101, l), "101" },
        { "ordinal 1500", l => GameUtility.OrdinalStringSetTMProText(1_500, l), "1,500" },
    };

    [Theory]
    [MemberData(nameof(LeftToRight))]
    public void Left_to_right_texts(string name, Action<Label> set, string expected)
    {
        // The name identifies the row in the test report; this check is its only use here.
        Assert.NotEmpty(name);
        set(m_Label);
        Assert.Equal(expected, m_Label.Text);
    }

    /// <summary>
    /// The count and place of the marks matter, not just the visible characters: "x5" carries one
    /// mark after the "x" and two after the digit.
    /// </summary>
    public static TheoryData<string, Action<Label>, string> RightToLeft() => new()
    {
        // "|" marks where the label was told a run ends: one for each "~" marker.
        { "icon first", l => GameUtility.SetOptionalTextIntValue(l, 5, ICON), ICON + "|5" },
        { "times first", l => GameUtility.SetOptionalTextIntValueTimes(l, 5), "x|5||" },
        { "fraction", l => GameUtility.SetOptionalTextFraction(l, 3, 10), "3|/|10" },
        { "sign", l => GameUtility.SetOptionalTextIntValueWithSign(l, 5), "+|5" },
        { "percent", l => GameUtility.SetOptionalTextIntValueWithSignPercentage(l, 4), "+|4|%" },
        { "line break", l => GameUtility.SetOptionalTextIntValueWithLineBreak(l, 5, ICON), ICON + "|\n|5" },
        // The plain setters write no markers; the fraction swaps its numbers itself.
        { "plain", l => GameUtility.SetOptionalTextIntValue(l, 1_234), "1,234" },
        { "fraction money", l => GameUtility.SetOptionalTextFractionNumberMode(l, 3, 10), "10/3" },
    };

    [Theory]
    [MemberData(nameof(RightToLeft))]
    public void Right_to_left_texts_mark_every_seam(string name, Action<Label> set, string expected)
    {
        Assert.NotEmpty(name);
        // The direction has to be forced before the setter runs, because the setter decides on
        // markers and number order as it writes.
        m_Bench.Texts.ForceRightToLeft();
        set(m_Label);
        Assert.Equal(expected, Given);
        // The label must be switched to right-to-left for each row except those whose names start
        // with "plain" or "fraction money". The row names therefore drive this check, and renaming
        // a row can change what is expected of it.
        Assert.Equal(!name.StartsWith("plain", StringComparison.Ordinal) && !name.StartsWith("fraction money", StringComparison.Ordinal), m_Label.RightToLeft);
    }

    [Fact]
    public void Right_to_left_runs_are_shown_in_reading_order()
    {
        m_Bench.Texts.ForceRightToLeft();
        GameUtility.SetOptionalTextIntValueTimes(m_Label, 5);
        // The label holds "x", then "5", each closed by a mark; laid out from the right, the runs
        // swap places on screen. In the same way "+", "4" and "%" are shown as "%4+".
        Assert.Equal("5x", m_Bench.Shown(m_Label));
        GameUtility.SetOptionalTextIntValueWithSignPercentage(m_Label, 4);
        Assert.Equal("%4+", m_Bench.Shown(m_Label));
        // The string-returning form keeps the raw "~" markers, which a label turns into run marks.
        Assert.Equal("+~5~", GameUtility.GetOptionalTextIntValueWithSign(5));
        // A negative value gets no "+", so two markers stand side by side after the icon, and the
        // minus stays in the same run as its digits.
        Assert.Equal(ICON + "~~-3", GameUtility.GetOptionalTextIntValueWithSign(-3, ICON));
    }

    [Fact]
    public void Array_forms_set_every_present_entry_and_missing_targets_do_nothing()
    {
        Label other = m_Bench.NewLabel("keep");
        // The null sits between two labels, so a loop that stopped at the first missing entry
        // would leave the last one at "keep".
        Label[] fields = [m_Label, null!, other];
        GameUtility.SetOptionalTextIntValue(fields, 1_500, GameUtility.NumberMode.Money);
        Assert.Equal(("1.5K", "1.5K"), (m_Label.Text, other.Text));
        GameUtility.SetOptionalTextIntValueWithSign(fields, 3, ICON);
        Assert.Equal(ICON + "+3", other.Text);
        GameUtility.SetOptionalTextFraction(fields, 1, 2);
        Assert.Equal("1/2", m_Label.Text);
        GameUtility.SetOptionalTextIntValuePercentage(fields, 50);
        Assert.Equal("50%", other.Text);

        // The casts pick the single-label and the array overload, since a bare null would not say
        // which is meant. A null label, a null array and a destroyed label must all be accepted
        // without an exception.
        GameUtility.SetOptionalTextIntValue((Label?)null, 5);
        GameUtility.SetOptionalTextIntValue((Label?[]?)null, 5, ICON);
        GameUtility.SetOptionalTextMoneyValue(m_Bench.DestroyedLabel(), 5f);
        Assert.Equal("50%", other.Text);
    }
}
