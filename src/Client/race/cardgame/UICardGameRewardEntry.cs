/*
 * Builds and fills one row of the reward list. Create lays out the two backgrounds and two labels
 * and wires them into the fields, Setup writes the range and the reward and shows the row, and
 * SetSelectedState swaps the backgrounds. Setup ends unlit, so the selection has to be set after
 * it.
 */
using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.CardGame;

/// <summary>One reward bracket's row: the totals it covers and the pit-stop points it pays, lit while the drawn total is in it.</summary>
public class UICardGameRewardEntry : UIWidgetBase
{
    public Label[] m_PointsRangeLabel = [];
    public Label[] m_RewardPointsLabel = [];
    public GameObject? m_SelectedObject;
    public GameObject? m_UnselectedObject;

    /// <summary>
    /// Read back from the lit background's active state rather than stored; a row without that
    /// object reports false.
    /// </summary>
    public bool selected => m_SelectedObject?.ActiveSelf ?? false;

    /// <summary>
    /// A bracket holding a single total prints one number: 7 and 7 give "7", while 4 and 6 give
    /// "4-6". The order of the bounds is up to the caller.
    /// </summary>
    public static string RangeText(int lower, int upper) =>
        lower == upper ? upper.ToString(CultureInfo.CurrentCulture) : lower.ToString(CultureInfo.CurrentCulture) + "-" + upper.ToString(CultureInfo.CurrentCulture);

    public void Setup(int lower, CardGameBalance.CardPointRewardBracket bracket)
    {
        string range = RangeText(lower, bracket.CardPointsUpperBracket);
        foreach (Label label in m_PointsRangeLabel)
            label.Text = range;
        string points = UIConstants.PITSTOP_POINTS_ICON + GameUtility.GetOptionalTextIntValueWithSign(bracket.PitstopRewardPoints);
        foreach (Label label in m_RewardPointsLabel)
            label.Text = points;
        // Clears a highlight left by an earlier use of the row before it is shown again.
        SetSelectedState(false);
        GameObject.SetActive(true);
    }

    public void SetSelectedState(bool isSelected)
    {
        GameUtility.SetActive(m_SelectedObject, isSelected);
        GameUtility.SetActive(m_UnselectedObject, !isSelected);
    }

    public static UICardGameRewardEntry Create(RectTransform parent, string name)
    {
        RectTransform row = parent.Add(SeasonViews.Row(name, 52, Theme.Space2));
        UICardGameRewardEntry entry = row.With(new UICardGameRewardEntry());
        RectTransform backs = Views.Fill("Backs", row.GameObject);
        // Keeps the backgrounds out of the row's own layout, so they lie behind the labels instead
        // of taking a slot beside them.
        backs.GameObject.AddComponent(new LayoutElement { IgnoreLayout = true });
        RectTransform off = Views.Fill("Unselected", backs.GameObject);
        off.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = false });
        RectTransform on = Views.Fill("Selected", backs.GameObject);
        on.With(new Image { Color = Theme.Accent.WithAlpha(0.3f), CornerRadius = Theme.RowRadius, OutlineWidth = Theme.StrokeWidth, OutlineColor = Theme.Accent, RaycastTarget = false });
        entry.m_UnselectedObject = off.GameObject;
        entry.m_SelectedObject = on.GameObject;
        SeasonViews.Gap(row, Theme.Space1);
        entry.m_PointsRangeLabel = [SeasonViews.Text(row, "Range", "", Theme.CaptionSize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft)];
        Label points = SeasonViews.Text(row, "Points", "", Theme.CaptionSize, Theme.Positive, bold: true, width: 80, align: TextAnchor.MiddleRight);
        points.RichText = true;
        entry.m_RewardPointsLabel = [points];
        SeasonViews.Gap(row, Theme.Space1);
        return entry;
    }
}
