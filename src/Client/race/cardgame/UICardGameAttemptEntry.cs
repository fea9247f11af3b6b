/*
 * Draws one attempt of the card game as a row with a number, a points line and a state marker.
 * Create builds the row, Setup gives it its number and puts it back to the unplayed state, and
 * SetState is then called as the attempt moves on. The marker objects are held in an array indexed
 * by the numeric value of AttemptState, so the enum and the order in which Create fills the array
 * must stay in step.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.CardGame;

/// <summary>One attempt's row: its number, its state (to play, playing, banked, bust) and the points it banked.</summary>
public class UICardGameAttemptEntry : UIWidgetBase
{
    public const int ATTEMPT_NUMBER_TEXT = 8000063;

    public enum AttemptState
    {
        /// <summary>
        /// These values are used as indexes into m_AttemptStateObjects and into the glyph table in
        /// Create, so renumbering or inserting one means changing both.
        /// </summary>
        Unfinished = 0,
        Active = 1,
        Tick = 2,
        Cross = 3,
    }

    public GameObject?[] m_AttemptStateObjects = [];
    public Label? m_BankedPointsLabel;
    public Label? m_AttemptNumberLabel;

    public AttemptState state { get; private set; }

    public void Setup(int index)
    {
        // The index counts from zero and the label from one, so index 0 reads as attempt 1. The
        // number reaches the text through this shared static value, so it has to be set before
        // UIText.Get is called.
        StringVariableParser.intValue1 = index + 1;
        if (m_AttemptNumberLabel != null)
            m_AttemptNumberLabel.Text = UIText.Get(ATTEMPT_NUMBER_TEXT);
        // The -1 means that nothing has been banked yet and leaves the points line blank.
        SetState(AttemptState.Unfinished, -1);
    }

    public void SetState(AttemptState newState, int bankedPoints)
    {
        state = newState;
        // One marker shows per state, except that Active keeps the Unfinished ring on as well:
        // state 1 turns on objects 0 and 1, while state 2 turns on object 2 alone.
        for (int i = 0; i < m_AttemptStateObjects.Length; i++)
            GameUtility.SetActive(m_AttemptStateObjects[i], i == (int)newState || (newState == AttemptState.Active && i == (int)AttemptState.Unfinished));
        // Zero counts as a banked result and is printed; only a negative number blanks the line.
        if (m_BankedPointsLabel != null)
            m_BankedPointsLabel.Text = bankedPoints >= 0 ? UIConstants.PITSTOP_POINTS_ICON + GameUtility.GetOptionalTextIntValueWithSign(bankedPoints) : "";
    }

    public static UICardGameAttemptEntry Create(RectTransform parent, string name)
    {
        RectTransform row = parent.Add(SeasonViews.Row(name, 96, Theme.Space2));
        row.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = false });
        UICardGameAttemptEntry entry = row.With(new UICardGameAttemptEntry());
        SeasonViews.Gap(row, Theme.Space2);
        // The attempt's name above the points it banked, so a narrow row never crams them side by side.
        var text = new RectTransform("Text");
        // A zero minimum width with flexible width lets the text column take what the fixed
        // 56-wide marker leaves and shrink when the row is narrow.
        text.With(new LayoutElement { FlexibleWidth = 1, MinWidth = 0 });
        text.With(new VerticalLayoutGroup { Spacing = 0, ChildAlignment = TextAnchor.MiddleLeft, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        row.Add(text);
        entry.m_AttemptNumberLabel = SeasonViews.Text(text, "Number", "", Theme.CaptionSize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        entry.m_BankedPointsLabel = SeasonViews.Text(text, "Banked", "", Theme.CaptionSize, Theme.Positive, bold: true, align: TextAnchor.MiddleLeft);
        // Rich text is switched on for the label whose text starts with PITSTOP_POINTS_ICON.
        entry.m_BankedPointsLabel.RichText = true;
        var states = new RectTransform("State");
        // All the markers are laid over one another in this fixed square, so changing state does
        // not move the text beside it.
        states.With(new LayoutElement { PreferredWidth = 56, MinWidth = 56, PreferredHeight = 56 });
        row.Add(states);
        entry.m_AttemptStateObjects = new GameObject?[4];
        // The attempt to play is an empty ring; the one being played fills it with its marker.
        var ring = new RectTransform(nameof(AttemptState.Unfinished)) { Anchors = AnchorPreset.Center, Size = new System.Numerics.Vector2(44, 44) };
        states.Add(ring);
        ring.With(new Image { Circle = true, Color = Color.Clear, OutlineWidth = 4, OutlineColor = Theme.TextSecondary, RaycastTarget = false });
        entry.m_AttemptStateObjects[0] = ring.GameObject;
        (string Glyph, Color Colour)[] looks = [("", Theme.TextSecondary), ("▶", Theme.Accent), ("✓", Theme.Positive), ("✕", Theme.Negative)];
        // Starts at 1 because the ring above already fills slot 0; the first entry of the table
        // only keeps its indexes equal to the enum values.
        for (int i = 1; i < looks.Length; i++)
        {
            RectTransform mark = Views.Label(((AttemptState)i).ToString(), looks[i].Glyph, Theme.CaptionSize, looks[i].Colour, bold: true);
            mark.Anchors = AnchorPreset.Stretch;
            mark.Insets = new RectOffset(0);
            states.Add(mark);
            entry.m_AttemptStateObjects[i] = mark.GameObject;
        }
        SeasonViews.Gap(row, Theme.Space1);
        return entry;
    }
}
