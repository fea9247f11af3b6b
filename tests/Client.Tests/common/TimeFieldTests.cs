/*
 * Checks the GameUtility setters that put durations, gaps, dates and ordinals into labels, alone
 * or in arrays. Labels come from a LabelBench loaded with the templates of TimeTextTests, so
 * rewording one there changes what is expected here. Each test sets a value and reads Label.Text
 * straight away, with no frame in between, because the stored string and not the layout is under
 * test.
 */
using Pitwall.Client.Tests.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Common;

[Collection(TextStateCollection.NAME)]
public sealed class TimeFieldTests : IDisposable
{
    private readonly LabelBench m_Bench = new(TimeTextTests.s_Texts);

    public void Dispose() => m_Bench.Dispose();

    [Fact]
    public void Durations_on_fields_and_arrays()
    {
        Label label = m_Bench.NewLabel(), a = m_Bench.NewLabel(), b = m_Bench.NewLabel();
        GameUtility.FormatTimeSpan(new TimeSpan(1, 5, 0, 0), label);
        Assert.Equal("1d 5h", label.Text);
        // The smaller unit is written even when it is zero, and the null entry is skipped.
        GameUtility.SetOptionalTextTimeSpan([a, null, b], TimeSpan.FromMinutes(2));
        Assert.Equal(("2m 0s", "2m 0s"), (a.Text, b.Text));
        // The prefix is joined on as given, so the space before the number belongs to the caller's
        // string.
        GameUtility.SetOptionalTextTimeSpanPresence(label, TimeSpan.FromDays(3), "Online ");
        Assert.Equal("Online 3 days ago", label.Text);

        // Right to left: the single form lays its label out right to left, the plain array form sets the text as it is.
        m_Bench.Texts.ForceRightToLeft();
        GameUtility.FormatTimeSpan(TimeSpan.FromSeconds(30), label);
        GameUtility.FormatTimeSpan(TimeSpan.FromSeconds(30), [a, null]);
        Assert.Equal(("30s", true), (label.Text, label.RightToLeft));
        Assert.Equal(("30s", false), (a.Text, a.RightToLeft));
    }

    [Fact]
    public void Gap_and_date_texts()
    {
        Label label = m_Bench.NewLabel();
        var date = new DateTime(2026, 3, 5, 14, 30, 0);
        GameUtility.SetGapTimeText(2.345f, label, trimTo1DecimalPlace: true);
        Assert.Equal("+2.3", label.Text);
        GameUtility.SetOptionalLocalisedDateTimeText(date, label);
        Assert.Equal("05 Mar 2026,  14:30", label.Text);
        GameUtility.SetOptionalLocalisedShortDateText(date, label);
        Assert.Equal("Mar 2026", label.Text);
        GameUtility.SetOptionalLocalisedShortMonthTextAndDay(date, label);
        Assert.Equal("Mar 5", label.Text);
        GameUtility.SetOptionalLocalisedLongDateText(date, label);
        Assert.Equal("5th Mar 2026", label.Text);
        // A null label is accepted; the check is that the call returns without throwing.
        GameUtility.SetOptionalLocalisedLongDateText(date, null);
    }

    [Fact]
    public void Ordinals_on_fields()
    {
        Label a = m_Bench.NewLabel(), b = m_Bench.NewLabel();
        GameUtility.OrdinalStringSetTMProText(22, a);
        Assert.Equal("22nd", a.Text);
        // An ordinal the table lacks shows its text id, as every single-field localisation does.
        GameUtility.OrdinalStringSetText(3, a);
        // The id is 8000121 plus the number, here 8000124, which s_Texts leaves out.
        Assert.Equal("8000124", a.Text);
        GameUtility.OrdinalStringSetTMProText(1, [a, null, b]);
        Assert.Equal(("1st", "1st"), (a.Text, b.Text));
    }
}
