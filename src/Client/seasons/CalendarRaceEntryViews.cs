/*
 * Builds the widget tree of a calendar race card and connects it to a CalendarRaceEntry. Create
 * adds the rows from top to bottom: circuit band, heading, cup line, fixture, lap bar, and then
 * one row for each race state. Along the way it stores each widget in the entry's matching field.
 * The entry is attached to the node last and returned, still without race data; its Setup must run
 * to fill the texts and choose the state row. The slim form keeps the same tree with smaller sizes
 * and a hidden lap bar, so Setup needs no separate path for it.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons;

public static class CalendarRaceEntryViews
{
    public const int TRACK_LABEL = 9002106;
    public const int DETAILS_LABEL = 9002107;
    public const int JOIN_LIVE_LABEL = 9002108;
    public const int COLLECT_LABEL = 9002109;
    public const int WON_TEXT = 9002110;
    public const int LOST_TEXT = 9002111;
    public const int RIVAL_PENDING_TEXT = 9002112;
    public const int VERSUS_TEXT = 9002113;
    public const float FULL_BADGE = 40;
    public const float SLIM_BADGE = 36;

    /// <summary>A card of the calendar: full cards show the fixture and the lap bar, slim cards one line.</summary>
    public static CalendarRaceEntry Create(RectTransform node, bool slim)
    {
        node.With(new Image { Color = slim ? Theme.SurfaceRaised : Theme.Surface, CornerRadius = slim ? Theme.RowRadius : Theme.CardRadius, OutlineWidth = slim ? 0 : Theme.StrokeWidth, OutlineColor = Theme.Stroke, RaycastTarget = false });
        node.With(new VerticalLayoutGroup { Padding = new RectOffset(Theme.Space3, Theme.Space2), Spacing = Theme.Space1, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        // The card's height follows its rows' preferred heights, so it is not set here and differs
        // between the full and slim forms.
        node.With(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
        var entry = new CalendarRaceEntry();
        // The ActionButtons live on this separate node, and the visible buttons in the state rows
        // are given them as arguments.
        GameObject logic = new("ButtonLogic", node.GameObject);

        // The circuit's band along the card's top, in its gradient.
        var band = new RectTransform("CircuitBand") { Anchors = AnchorPreset.StretchTop, Insets = new RectOffset(0), Size = new System.Numerics.Vector2(0, 6) };
        // Out of the vertical layout, so the band stays pinned to the top edge instead of becoming
        // the first row.
        band.With(new LayoutElement { IgnoreLayout = true });
        Image bandImage = band.With(new Image { Color = Color.White, CornerRadius = 3, RaycastTarget = false });
        GradientEffect gradient = band.With(new GradientEffect { Orientation = GradientEffect.Direction.Horizontal });
        node.Add(band);
        // The band takes both the race image and the circuit gradient when the entry applies its
        // colours.
        entry.m_ImagesToUseRaceImage = [bandImage];
        entry.m_Gradients = [gradient];

        RectTransform top = node.Add(SeasonViews.Row("Top", Theme.BodySize * 1.5f));
        // A plain accent block until the circuit's event sprite has loaded. It is also listed
        // among the medium-coloured images below, so the circuit's colours reach it too.
        entry.m_EventTypeIcon = SeasonViews.Block(top, "EventIcon", Theme.Accent, 20, 20, 10);
        Label eventName = SeasonViews.Text(top, "EventName", "", Theme.CaptionSize, Theme.TextSecondary, bold: true, align: TextAnchor.MiddleLeft);
        entry.m_RaceNumberLabel = SeasonViews.Text(top, "RaceNumber", "", Theme.SubheadingSize, Theme.Text, bold: true, width: 80);
        Label day = SeasonViews.Text(top, "Day", "", Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.MiddleRight, width: 200);
        Label time = SeasonViews.Text(top, "Time", "", Theme.BodySize, Theme.Text, bold: true, align: TextAnchor.MiddleRight, width: 110);
        entry.m_EventNameLabel = [eventName];
        entry.m_TextToColour = [eventName];
        entry.m_ImagesToColourMedium = [entry.m_EventTypeIcon];
        entry.m_DayLabel = [day];
        entry.m_TimeLabel = [time];
        RectTransform cup = node.Add(SeasonViews.Row("Cup", Theme.CaptionSize * 1.5f));
        Label cupName = SeasonViews.Text(cup, "CupName", "", Theme.CaptionSize, Theme.Accent2, align: TextAnchor.MiddleLeft);
        Label cupStage = SeasonViews.Text(cup, "CupStage", "", Theme.CaptionSize, Theme.Text, bold: true, align: TextAnchor.MiddleRight);
        // Setup writes these two just for cup and world-cup races.
        entry.m_CupName = [cupName];
        entry.m_CupStage = [cupStage];
        var cupObjects = new GameObject?[] { cup.GameObject };
        entry.m_RaceEventObjects = [new CalendarRaceEntry.RaceEventObjects(), new CalendarRaceEntry.RaceEventObjects { Objects = cupObjects }, new CalendarRaceEntry.RaceEventObjects { Objects = cupObjects }];

        RectTransform fixture = node.Add(SeasonViews.Row("Fixture", Theme.SubheadingSize * 1.5f));
        entry.m_PlayerColour = SeasonViews.Block(fixture, "PlayerColour", Theme.Accent, 12, 48, 6);
        // Flags are sized from the badge, at 0.9 by 0.6 of it: a full card's 40 gives a flag of 36
        // by 24, a slim card's 36 gives 32.4 by 21.6.
        float badge = slim ? SLIM_BADGE : FULL_BADGE;
        entry.m_TeamBadges = [TeamViews.Badge(fixture, badge)];
        entry.m_PlayerFlags = [TeamViews.Flag(fixture, badge * 0.9f, badge * 0.6f)];
        // The names share the row with both badges and flags: the body size keeps them apart.
        Label team = SeasonViews.Text(fixture, "TeamName", "", Theme.BodySize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        entry.m_TeamNameLabels = [team];
        SeasonViews.Text(fixture, "Versus", UIText.Get(VERSUS_TEXT), Theme.CaptionSize, Theme.TextSecondary, width: 64);
        RectTransform selected = fixture.Add(SeasonViews.Row("SelectedRival", Theme.SubheadingSize * 1.5f));
        // Lets the rival's half take the width left over by the fixed-size items in the row.
        selected.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        Label rivalPlace = SeasonViews.Text(selected, "RivalPosition", "", Theme.CaptionSize, Theme.TextSecondary, width: 70);
        Label rival = SeasonViews.Text(selected, "RivalName", "", Theme.BodySize, Theme.Text, bold: true, align: TextAnchor.MiddleRight);
        entry.m_RivalFlags = [TeamViews.Flag(selected, badge * 0.9f, badge * 0.6f)];
        entry.m_RivalBadges = [TeamViews.Badge(selected, badge)];
        entry.m_RivalColour = SeasonViews.Block(selected, "RivalColour", Theme.Accent2, 12, 48, 6);
        entry.m_RivalNameLabels = [rival];
        entry.m_RivalPositionLabels = [rivalPlace];
        // This row and the pending label below are alternatives in the same fixture row;
        // SetupFixture shows one and hides the other.
        entry.m_SelectedRivalContainer = selected.GameObject;
        Label pending = SeasonViews.Text(fixture, "PendingRival", UIText.Get(RIVAL_PENDING_TEXT), Theme.BodySize, Theme.TextSecondary, align: TextAnchor.MiddleRight);
        // The container must be the object that carries the Label itself, because SetupFixture
        // looks for a Label on it to switch between the pending text and the bye text.
        entry.m_PendingRivalContainer = pending.GameObject;

        RectTransform bar = node.Add(SeasonViews.Row("LapBar", 16, 6));
        entry.m_ProgressBarImages = new Image?[CalendarRaceEntry.LAPS];
        for (int i = 0; i < CalendarRaceEntry.LAPS; i++)
            entry.m_ProgressBarImages[i] = SeasonViews.Block(bar, "Lap" + i, Theme.SurfaceRaised, 0, 16, 8);
        // The segments are created for slim cards too and just hidden, so Setup can colour them
        // without checking the form.
        if (slim)
            bar.GameObject.SetActive(false);

        // Filled by fixed index below, and each index must equal the CalendarRaceState it stands
        // for: 0 coming soon, 1 pre-event, 2 live, 3 collect, 4 finished. Swapping two would show
        // the wrong buttons for a state.
        var states = new GameObject?[5];
        // Created before the rows because each visible button needs its ActionButton when it is
        // built. The pre-event and live details buttons share a label but are separate objects,
        // since the entry gives them different handlers.
        entry.m_ComingSoonButton = ActionButton.Create(logic, "ComingSoonButton", UIText.Get(TRACK_LABEL));
        entry.m_PreEventButton = ActionButton.Create(logic, "PreEventButton", UIText.Get(DETAILS_LABEL));
        entry.m_OpenRaceDetailsButton = ActionButton.Create(logic, "OpenRaceDetailsButton", UIText.Get(DETAILS_LABEL));
        entry.m_LiveJoinButton = ActionButton.Create(logic, "LiveJoinButton", UIText.Get(JOIN_LIVE_LABEL));
        entry.m_ClaimRewardsButton = ActionButton.Create(logic, "ClaimRewardsButton", UIText.Get(COLLECT_LABEL));
        // Slim cards use the minimum tap target as their button height, so the buttons stay
        // pressable in the smaller card.
        float h = slim ? Theme.MinTapTarget : Theme.ButtonHeight;
        RectTransform soon = node.Add(SeasonViews.Row("ComingSoon", h));
        SeasonViews.Gap(soon, 0);
        SeasonViews.Button(soon, "Track", Theme.Secondary, entry.m_ComingSoonButton, 300, h);
        states[0] = soon.GameObject;
        RectTransform pre = node.Add(SeasonViews.Row("PreEvent", h));
        SeasonViews.Gap(pre, 0);
        SeasonViews.Button(pre, "Details", Theme.Primary, entry.m_PreEventButton, 360, h);
        states[1] = pre.GameObject;
        RectTransform live = node.Add(SeasonViews.Row("Live", h));
        SeasonViews.Button(live, "Details", Theme.Secondary, entry.m_OpenRaceDetailsButton, 0, h);
        SeasonViews.Button(live, "JoinLive", Theme.Primary, entry.m_LiveJoinButton, 0, h);
        states[2] = live.GameObject;
        RectTransform collect = node.Add(SeasonViews.Row("CollectRewards", h));
        // One entry is enough: the entry adds all medals of a claim into a single reward.
        entry.m_RewardEntries = [SeasonViews.Reward(collect, "Medals")];
        SeasonViews.Gap(collect, 0);
        SeasonViews.Button(collect, "Collect", Theme.Primary, entry.m_ClaimRewardsButton, 320, h);
        states[3] = collect.GameObject;
        RectTransform done = node.Add(SeasonViews.Row("Finished", Theme.BodySize * 1.5f));
        // Both result labels are built in the finished row; Setup turns one on and the other off
        // once the race has a result.
        Label won = SeasonViews.Text(done, "Won", UIText.Get(WON_TEXT), Theme.BodySize, Theme.Positive, bold: true, align: TextAnchor.MiddleLeft);
        Label lost = SeasonViews.Text(done, "Lost", UIText.Get(LOST_TEXT), Theme.BodySize, Theme.TextSecondary, bold: true, align: TextAnchor.MiddleLeft);
        entry.m_BeatRivalObjects = [won.GameObject];
        entry.m_DidntBeatRivalObjects = [lost.GameObject];
        states[4] = done.GameObject;
        entry.m_CalendarRaceStateContainers = states;
        // Attached after every field is set. The entry's Awake binds its handlers through
        // null-checked button fields, so attaching it earlier could leave buttons that silently do
        // nothing.
        node.GameObject.AddComponent(entry);
        return entry;
    }
}
