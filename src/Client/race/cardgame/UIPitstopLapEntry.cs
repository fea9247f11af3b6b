/*
 * Draws a team's pit-stop points as a bar from 0 to 100, where 100 stands for the last bonus
 * threshold. Create builds the sliders, labels and dots; Setup reads the thresholds and bonuses
 * from the balance data, writes the labels and the bar, then fills the dots from that same bar
 * value. SetupPreviewBar moves a second, fainter slider on the same scale and leaves the stored
 * team points alone.
 */
using System.Globalization;
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.CardGame;

/// <summary>A racing team's pit-stop bonus bar: its points toward the thresholds, a dot per bonus, and a preview of points still to bank.</summary>
public class UIPitstopLapEntry : UIWidgetBase
{
    public const int TEAM_TOTAL_TEXT = 8000540;
    /// <summary>
    /// The denominator printed after the completed games. It does not cap the count.
    /// </summary>
    public const int COMPLETED_OF = 15;
    public const string THRESHOLDS = "PitstopBonusThresholds";
    public const string BONUSES = "PitstopBonuses";

    public Slider? m_BarSlider;
    public Slider? m_PreviewBarSlider;
    public Label? m_FirstDotLabel;
    public UIPitstopLapBarDot[] m_BarDots = [];
    public Label? m_TeamTotalText;
    public Label? m_LapBonusText;
    public Label? m_CompletedPitstopCountText;
    public GameObject?[] m_GameAvailableObjects = [];
    public GameObject?[] m_GameUnavailableObjects = [];

    /// <summary>The team points the bar was set up with.</summary>
    public int teamPoints { get; private set; }

    public float barValue => m_BarSlider?.Value ?? 0;

    public float previewValue => m_PreviewBarSlider?.Value ?? 0;

    /// <summary>
    /// A missing game, missing balance data, an absent key or a null entry gives an empty array, so
    /// callers have just the length to check.
    /// </summary>
    private static int[] Array(string key) =>
        Game.instance?.TitleData.BalanceData?.BalanceDataArray.TryGetValue(key, out int[]? values) == true && values != null ? values : [];

    /// <summary>The bar's value for a team's points: a share of the last threshold, 0 to 100, clamped.</summary>
    public static float BarValue(int points, int[] thresholds) =>
        thresholds.Length == 0 || thresholds[^1] <= 0 ? 0 : Math.Clamp(points / (float)thresholds[^1] * 100f, 0, 100);

    /// <summary>
    /// Writes a slider without notifying its listeners, and skips changes of 0.1 or less so that
    /// repeating a setup with the same points does not touch the value.
    /// </summary>
    private static void SetBar(Slider? slider, float value)
    {
        if (slider == null)
            return;
        // The range is set first, so the comparison and the new value are both on the 0 to 100
        // scale whatever range the slider had before.
        slider.MinValue = 0;
        slider.MaxValue = 100;
        if (MathF.Abs(slider.Value - value) > 0.1f)
            slider.SetValueWithoutNotify(value);
    }

    public void Setup(int teamPitstopPoints, int lapBonusStart, int lapBonusFinish, int completedGames)
    {
        teamPoints = teamPitstopPoints;
        if (m_CompletedPitstopCountText != null)
            m_CompletedPitstopCountText.Text = completedGames.ToString(CultureInfo.CurrentCulture) + UIConstants.FORWARD_SLASH + COMPLETED_OF.ToString(CultureInfo.CurrentCulture);
        // Clears fills and percentages from an earlier setup; the bonus previews are set later by
        // ToggleFillState.
        foreach (UIPitstopLapBarDot dot in m_BarDots)
            dot.ResetDots();
        if (m_TeamTotalText != null)
        {
            // The number travels through a shared static that the text lookup puts into the
            // string, so it must be set directly before UIText.Get.
            StringVariableParser.intValue1 = teamPitstopPoints;
            m_TeamTotalText.Text = UIText.Get(TEAM_TOTAL_TEXT);
        }
        // Laps are counted from 1 on the bar while the race counts them from 0, hence the shift at the start.
        if (m_LapBonusText != null)
            m_LapBonusText.Text = (lapBonusStart + 2).ToString(CultureInfo.CurrentCulture) + "-" + lapBonusFinish.ToString(CultureInfo.CurrentCulture);
        int[] thresholds = Array(THRESHOLDS);
        int[] bonuses = Array(BONUSES);
        // The first bonus belongs to the label in front of the track, not to a dot. The dots
        // therefore start at the second bonus, and n dots need n + 1 entries to show a percentage
        // each.
        if (m_FirstDotLabel != null)
            m_FirstDotLabel.Text = bonuses.Length > 0 ? GameUtility.FormatForPercentage(bonuses[0] / 100f) : "";
        // With a last threshold of 400, 100 points give 25 and 500 points are clamped to 100; with
        // no thresholds the bar stays at 0.
        float value = BarValue(teamPitstopPoints, thresholds);
        SetBar(m_BarSlider, value);
        int n = m_BarDots.Length;
        // Whole-number division: four dots fill at 25, 50, 75 and 100, three dots at 33, 66 and
        // 99. Without dots the step is not used, and the check avoids dividing by zero.
        int step = n == 0 ? 100 : 100 / n;
        // Fill depends on the bar's share and the dot's place, matching where Create puts the
        // dots. A dot beyond the bonus list gets 0, which hides its percentage.
        for (int k = 0; k < n; k++)
            m_BarDots[k].ToggleFillState(value >= step * (k + 1), false, k + 1 < bonuses.Length ? bonuses[k + 1] : 0);
    }

    /// <summary>
    /// The points are measured from zero, not added to the main bar: to preview 50 more on top of
    /// 100, the caller passes 150.
    /// </summary>
    public void SetupPreviewBar(int points)
    {
        // Writes the bar's own value back, which leaves the fill as it was but makes sure its
        // range matches the preview's.
        SetBar(m_BarSlider, m_BarSlider?.Value ?? 0);
        SetBar(m_PreviewBarSlider, BarValue(points, Array(THRESHOLDS)));
    }

    /// <summary>Hides the lap-bonus and games labels where the bar stands for one game rather than a lap.</summary>
    public void SetLapBonusShown(bool shown)
    {
        GameUtility.SetActive(m_LapBonusText?.GameObject, shown);
        GameUtility.SetActive(m_CompletedPitstopCountText?.GameObject, shown);
    }

    public void SetPitstopGameAvailableObjectsActive(bool available)
    {
        GameUtility.SetActive(m_GameAvailableObjects, available);
        GameUtility.SetActive(m_GameUnavailableObjects, !available);
    }

    private static Slider Bar(RectTransform parent, string name, Color colour)
    {
        RectTransform rt = Views.Fill(name, parent.GameObject);
        var fillArea = Views.Fill("FillArea", rt.GameObject);
        // Stretched with no insets, so the fill follows its area while the slider drives it
        // through FillRect.
        var fill = new RectTransform("Fill") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        fill.With(new Image { Color = colour, CornerRadius = Theme.PillRadius, RaycastTarget = false });
        fillArea.Add(fill);
        // Display bars, not controls: the player cannot drag them.
        var slider = rt.With(new Slider { FillRect = fill, Interactable = false });
        slider.MinValue = 0;
        slider.MaxValue = 100;
        return slider;
    }

    /// <summary>The bar: the team total and games above, the track with its preview and fill, the dots on it.</summary>
    public static UIPitstopLapEntry Create(RectTransform parent, int dots)
    {
        RectTransform card = parent.Add(SeasonViews.Card("PitstopBonus", Theme.Space1, Theme.Space3));
        UIPitstopLapEntry entry = card.With(new UIPitstopLapEntry());
        RectTransform top = card.Add(SeasonViews.Row("Totals", Theme.CaptionSize * 1.5f));
        entry.m_TeamTotalText = SeasonViews.Text(top, "TeamTotal", "", Theme.CaptionSize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        entry.m_LapBonusText = SeasonViews.Text(top, "LapBonus", "", Theme.CaptionSize, Theme.TextSecondary, width: 120);
        entry.m_CompletedPitstopCountText = SeasonViews.Text(top, "Completed", "", Theme.CaptionSize, Theme.Accent2, bold: true, width: 120, align: TextAnchor.MiddleRight);
        RectTransform trackRow = card.Add(SeasonViews.Row("TrackRow", 40, Theme.Space2));
        entry.m_FirstDotLabel = SeasonViews.Text(trackRow, "FirstDot", "", Theme.SmallSize, Theme.TextSecondary, bold: true, width: 80);
        var track = new RectTransform("Track");
        track.With(new LayoutElement { FlexibleWidth = 1, PreferredHeight = 28, MinHeight = 28 });
        track.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.PillRadius, RaycastTarget = false });
        trackRow.Add(track);
        // Added before the main bar, so the solid fill covers it and the preview shows where it
        // reaches further.
        entry.m_PreviewBarSlider = Bar(track, "Preview", Theme.Positive.WithAlpha(0.35f));
        entry.m_BarSlider = Bar(track, "Bar", Theme.Positive);
        entry.m_BarDots = new UIPitstopLapBarDot[dots];
        for (int k = 0; k < dots; k++)
        {
            var dotRt = new RectTransform("Dot" + k) { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
            track.Add(dotRt);
            // Each dot sits at its share of the track.
            var at = new RectTransform("At") { Size = new Vector2(40, 40) };
            // Both anchors are the same point, so the box keeps its own size. With four dots the
            // points are 0.25, 0.5, 0.75 and 1, the last at the track's right end.
            at.AnchorMin = new Vector2((k + 1f) / dots, 0.5f);
            at.AnchorMax = at.AnchorMin;
            dotRt.Add(at);
            UIPitstopLapBarDot dot = dotRt.With(new UIPitstopLapBarDot());
            // The hollow ring and the solid disc share one place; ToggleFillState shows one and
            // hides the other.
            RectTransform empty = Views.Fill("Preview", at.GameObject);
            empty.With(new Image { Circle = true, Color = Theme.Surface, OutlineWidth = 4, OutlineColor = Theme.Stroke, RaycastTarget = false });
            RectTransform full = Views.Fill("Filled", at.GameObject);
            full.With(new Image { Circle = true, Color = Theme.Positive, OutlineWidth = 4, OutlineColor = Theme.Text, RaycastTarget = false });
            var percent = new RectTransform("Percentage") { Size = new Vector2(90, 36), AnchoredPosition = new Vector2(0, 38) };
            dot.m_PercentageText = percent.With(new Label("") { FontSize = Theme.SmallSize, Color = Theme.TextSecondary, Alignment = TextAnchor.MiddleCenter, RichText = false });
            at.Add(percent);
            dot.m_BonusPreviewContainer = empty.GameObject;
            dot.m_Filled = [full.GameObject];
            dot.m_PercentageContainer = percent.GameObject;
            entry.m_BarDots[k] = dot;
        }
        SeasonViews.Gap(trackRow, Theme.Space2);
        // Room under the track for the dots' percentages.
        card.Add(Views.Gap(30));
        return entry;
    }
}
