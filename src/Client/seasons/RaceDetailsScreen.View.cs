/*
 * Builds the widget tree of the race details screen and stores the widgets in the fields that the
 * screen's logic fills later. BuildView lays out a header card, a scrolling list and a row of
 * buttons, and calls LapRow once per lap; LapRow in turn uses Bar for the speed bars and Badge for
 * the overtake counts. Labels with changing content start empty or at "0", because OnEnter,
 * OnUpdate and SetupLaps write them once the race is known. The row height and spacing chosen here
 * are also what JumpToLap computes with, so the two must change together.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons;

public partial class RaceDetailsScreen
{
    public const int STANDINGS_LABEL = 9002104;
    public const int OVERTAKES_LABEL = 9002105;
    public const int EVENT_INFO_TEXT = 9002132;
    /// <summary>
    /// Side of the main driver pictures. The same value sets the height of a lap's top row and both
    /// sides of its info buttons, so a change resizes them together.
    /// </summary>
    public const float DRIVER_PICTURE = 52;
    public const float SECOND_PICTURE = 36;

    public override void BuildView(GameObject root)
    {
        RectTransform page = TeamScreenViews.HubPage(root);
        // Carries the ActionButton objects, which are made apart from the page; Views.Button ties
        // each to its visible button at the end of this method.
        GameObject logic = new("ButtonLogic", root);

        RectTransform header = page.Add(SeasonViews.Card("Header", Theme.Space1, Theme.Space3));
        m_IntroRaceNameLabel = SeasonViews.Text(header, "RaceName", "", Theme.HeadingSize, Theme.Text, bold: true);
        RectTransform when = header.Add(SeasonViews.Row("When", Theme.BodySize * 1.4f));
        m_IntroRaceIndexLabel = SeasonViews.Text(when, "RaceIndex", "", Theme.BodySize, Theme.TextSecondary, align: TextAnchor.MiddleLeft);
        // The time and countdown fields are arrays, since OnEnter and OnUpdate write the same text
        // to each label in them; this layout supplies one label for each.
        m_RaceTimeLabel = [SeasonViews.Text(when, "RaceTime", "", Theme.BodySize, Theme.Text, bold: true)];
        m_RaceTimespan = [SeasonViews.Text(when, "RaceTimespan", "", Theme.BodySize, Theme.Accent, bold: true, align: TextAnchor.MiddleRight)];
        m_IntroAnimation = new GameObject("IntroAnimation", header.GameObject);
        m_LapsNotDrawnLabel = SeasonViews.Text(header, "LapsNotDrawn", "", Theme.CaptionSize, Theme.TextSecondary, lines: 2);
        // Starts hidden; ShowLapsNotDrawn turns it on only for a race whose laps are not there
        // yet.
        m_LapsNotDrawnLabel.GameObject.SetActive(false);

        RectTransform teams = header.Add(SeasonViews.Row("Teams", Theme.SubheadingSize * 1.5f));
        m_PlayerTeamDetails = TeamHeader(teams, "PlayerTeam", TextAnchor.MiddleLeft);
        m_PlayerOvertakesLabel = SeasonViews.Text(teams, "PlayerOvertakes", "0", Theme.SubheadingSize, Theme.Accent, bold: true, width: 90);
        SeasonViews.Text(teams, "Overtakes", UIText.Get(OVERTAKES_LABEL), Theme.SmallSize, Theme.TextSecondary, width: 200, lines: 2);
        m_RivalOvertakesLabel = SeasonViews.Text(teams, "RivalOvertakes", "0", Theme.SubheadingSize, Theme.Accent2, bold: true, width: 90);
        m_RivalTeamDetails = TeamHeader(teams, "RivalTeam", TextAnchor.MiddleRight);

        var list = new RectTransform("Laps");
        // The flexible height gives the list the space left over by the header and the buttons,
        // while the minimum keeps room for one whole row on a short screen.
        list.With(new LayoutElement { FlexibleHeight = 1, MinHeight = RaceDetailsLapEntry.HEIGHT });
        // Clips the rows that are scrolled beyond the list's own rectangle.
        list.With(new RectMask());
        page.Add(list);
        // Anchored to the top edge and sized by the fitter to the sum of its rows, so the content
        // grows past the list and can scroll. Theme.Space2 is the gap between rows and is part of
        // the step that JumpToLap multiplies.
        var content = new RectTransform("Content") { Anchors = AnchorPreset.StretchTop, Insets = new RectOffset(0) };
        content.With(new VerticalLayoutGroup { Spacing = Theme.Space2, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        content.With(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
        list.Add(content);
        m_ScrollView = list.With(new ScrollRect { Content = content, Horizontal = false, Vertical = true, Movement = ScrollRect.MovementType.Elastic });
        // The index in this array is the lap index: SetupLaps hands lap i of the fixture to
        // m_Laps[i], so rows must be created in lap order.
        m_Laps = new RaceDetailsLapEntry?[SeasonsData.LAPS_PER_RACE];
        for (int i = 0; i < m_Laps.Length; i++)
            m_Laps[i] = LapRow(content.Add(new RectTransform("Lap" + i)));

        m_ChampionshipStandingsButton = ActionButton.Create(logic, "StandingsButton", UIText.Get(STANDINGS_LABEL));
        m_EventInfoButton = ActionButton.Create(logic, "EventInfoButton", UIText.Get(EVENT_INFO_TEXT));
        RectTransform standings = page.Add(Views.ButtonRow(Views.Button("EventInfo", Theme.Secondary, m_EventInfoButton), Views.Button("Standings", Theme.Secondary, m_ChampionshipStandingsButton)));
        // Takes no share of the spare height, which leaves it to the lap list.
        standings.GetComponent<LayoutElement>()!.FlexibleHeight = 0;
    }

    private static UITeamDetails TeamHeader(RectTransform row, string name, TextAnchor align)
    {
        // The details component sits on the label's own object and gets that label as its name
        // field, so OnEnter can fill the header through Setup without knowing the widget.
        Label label = SeasonViews.Text(row, name, "", Theme.SubheadingSize, Theme.Text, bold: true, align: align);
        return label.GameObject.AddComponent(new UITeamDetails { m_TeamName = label });
    }

    /// <summary>
    /// Fills the given node, already placed in the list, with one lap's widgets and returns the
    /// entry that refers to them. Nothing here depends on a race: SetupLaps later calls Setup on
    /// the entry, and does so again on live updates.
    /// </summary>
    private static RaceDetailsLapEntry LapRow(RectTransform node)
    {
        node.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = true });
        node.With(new VerticalLayoutGroup { Padding = new RectOffset(Theme.Space3, Theme.Space2), Spacing = Theme.Space1, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        // Preferred and minimum height are equal, so rows are not squeezed when many share the
        // list and the scroll step stays HEIGHT plus the gap.
        node.With(new LayoutElement { PreferredHeight = RaceDetailsLapEntry.HEIGHT, MinHeight = RaceDetailsLapEntry.HEIGHT });
        var entry = new RaceDetailsLapEntry();
        // Created now, but its listener is set only at the end, when the three buttons it forwards
        // to exist.
        ActionButton tap = SeasonViews.TapArea(node, "OpenLap");

        GameObject logic = new("Buttons", node.GameObject);
        RectTransform top = node.Add(SeasonViews.Row("Top", DRIVER_PICTURE));
        entry.m_PlayerProfilePic = TeamViews.Picture(top, DRIVER_PICTURE);
        entry.m_PlayerNameLabel = SeasonViews.Text(top, "PlayerName", "", Theme.BodySize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        entry.m_PlayerAssistersLabel = SeasonViews.Text(top, "PlayerAssisters", "", Theme.CaptionSize, Theme.TextSecondary, width: 60);
        Label lap = SeasonViews.Text(top, "Lap", "", Theme.CaptionSize, Theme.TextSecondary, bold: true, width: 150);
        entry.m_LapLabel = [lap];
        // How the lap's drivers have done: on the player's own lap and on the lap chosen to assist.
        entry.m_AttackInfoButton = ActionButton.Create(logic, "AttackInfoButton", UIText.Get(LeagueScreen.INFO_TEXT));
        entry.m_AssistInfoButton = ActionButton.Create(logic, "AssistInfoButton", UIText.Get(LeagueScreen.INFO_TEXT));
        // Both info buttons get the same treatment, so they are built in one pass; the pair's name
        // becomes the name of the visible button.
        foreach ((string name, ActionButton button) in new[] { ("AttackInfo", entry.m_AttackInfoButton), ("AssistInfo", entry.m_AssistInfoButton) })
        {
            // Square and never squeezed by the names beside it.
            LayoutElement size = SeasonViews.Button(top, name, Theme.Secondary, button, DRIVER_PICTURE, DRIVER_PICTURE).GameObject.GetComponent<LayoutElement>()!;
            size.MinWidth = DRIVER_PICTURE;
            size.MinHeight = DRIVER_PICTURE;
        }
        entry.m_RivalAssistersLabel = SeasonViews.Text(top, "RivalAssisters", "", Theme.CaptionSize, Theme.TextSecondary, width: 60);
        entry.m_RivalNameLabel = SeasonViews.Text(top, "RivalName", "", Theme.BodySize, Theme.Text, bold: true, align: TextAnchor.MiddleRight);
        entry.m_RivalProfilePic = TeamViews.Picture(top, DRIVER_PICTURE);

        RectTransform second = node.Add(SeasonViews.Row("Second", SECOND_PICTURE));
        RectTransform ownSecond = second.Add(SeasonViews.Row("PlayerSecond", SECOND_PICTURE, Theme.Space1));
        // Both halves of this row get a flexible width of 1, so they share the spare width evenly
        // and the player's side stays left of the rival's.
        ownSecond.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        entry.m_PlayerAssistingProfilePic = TeamViews.Picture(ownSecond, SECOND_PICTURE);
        entry.m_PlayerAssistingLabel = SeasonViews.Text(ownSecond, "Name", "", Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.MiddleLeft);
        // Keeping the half's container lets picture and name be shown or hidden as one.
        entry.m_PlayerAssistingObject = ownSecond.GameObject;
        RectTransform rivalSecond = second.Add(SeasonViews.Row("RivalSecond", SECOND_PICTURE, Theme.Space1));
        rivalSecond.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        entry.m_RivalAssistingLabel = SeasonViews.Text(rivalSecond, "Name", "", Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.MiddleRight);
        entry.m_RivalAssistingProfilePic = TeamViews.Picture(rivalSecond, SECOND_PICTURE);
        entry.m_RivalAssistingObject = rivalSecond.GameObject;

        RectTransform bars = node.Add(SeasonViews.Row("Bars", 48, Theme.Space1));
        // Badge writes its label straight into the entry's field through the out parameter and
        // returns the pill that surrounds it.
        entry.m_PlayerOvertakesContainer = Badge(bars, "PlayerOvertakes", Theme.Accent, out entry.m_PlayerOvertakesLabel);
        entry.m_PlayerSpeedLabel = SeasonViews.Text(bars, "PlayerSpeed", "", Theme.BodySize, Theme.Text, bold: true, width: 150, align: TextAnchor.MiddleLeft);
        entry.m_PlayerSpeedLabel.RichText = true;
        // The two bars meet in the middle of the row and fill away from each other: the player's
        // from its right edge leftwards, the rival's from its left edge rightwards. At a value of
        // 0.25 each colours the quarter nearest the centre.
        entry.m_Slider = Bar(bars, "PlayerBar", Theme.Accent, Slider.SliderDirection.RightToLeft, out Image ownFill);
        entry.m_RivalSlider = Bar(bars, "RivalBar", Theme.Accent2, Slider.SliderDirection.LeftToRight, out Image rivalFill);
        // Only the fill images are handed to the entry; the track behind them keeps Theme.Surface.
        entry.m_PlayerColor = [ownFill];
        entry.m_RivalColor = [rivalFill];
        entry.m_RivalSpeedLabel = SeasonViews.Text(bars, "RivalSpeed", "", Theme.BodySize, Theme.Text, bold: true, width: 150, align: TextAnchor.MiddleRight);
        entry.m_RivalSpeedLabel.RichText = true;
        entry.m_RivalOvertakesContainer = Badge(bars, "RivalOvertakes", Theme.Accent2, out entry.m_RivalOvertakesLabel);

        // The player's own lap and the lap chosen to assist are marked by an outline of the accent colours.
        var own = new RectTransform("PlayersLap") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        // The clear fill leaves only the outline visible, and with RaycastTarget off the overlay
        // does not take the taps meant for the row beneath it.
        own.With(new Image { Color = Color.Clear, CornerRadius = Theme.RowRadius, OutlineWidth = 4, OutlineColor = Theme.Accent, RaycastTarget = false });
        // The node stacks its children vertically. Without this flag the outline would be laid out
        // as one more line of the row instead of being stretched over all of it.
        own.With(new LayoutElement { IgnoreLayout = true });
        node.Add(own);
        var assist = new RectTransform("Assisting") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        assist.With(new Image { Color = Color.Clear, CornerRadius = Theme.RowRadius, OutlineWidth = 4, OutlineColor = Theme.Accent2, RaycastTarget = false });
        assist.With(new LayoutElement { IgnoreLayout = true });
        node.Add(assist);
        entry.m_PlayersLapObject = [own.GameObject];
        entry.m_AssistObject = assist.GameObject;

        // One tap area: it attacks the own lap, assists the chosen one, and chooses any other to assist.
        entry.m_AttackButton = ActionButton.Create(logic, "AttackButton");
        entry.m_AssistButton = ActionButton.Create(logic, "AssistButton");
        entry.m_UnselectedButton = ActionButton.Create(logic, "UnselectedButton");
        tap.SetListener(() =>
        {
            // The state is read at the moment of the tap, so a later Setup can change the outcome
            // without a new listener. Attack wins if both attack and assist are shown; the last
            // branch clicks without checking IsShown.
            if (entry.m_AttackButton.IsShown)
                entry.m_AttackButton.Click();
            else if (entry.m_AssistButton.IsShown)
                entry.m_AssistButton.Click();
            else
                entry.m_UnselectedButton.Click();
        });
        // Attached last, when the fields assigned in this method have their values.
        node.GameObject.AddComponent(entry);
        return entry;
    }

    /// <summary>
    /// Makes a display-only bar: a track, a stretched fill and a slider over the range 0 to 1 that
    /// does not react to input. The 0.5 is just the value before the first update. The fill image
    /// is passed out so that the caller can recolour it.
    /// </summary>
    internal static Slider Bar(RectTransform row, string name, Color colour, Slider.SliderDirection direction, out Image fill)
    {
        var rt = new RectTransform(name);
        // A radius of 12 is half the height of 24, which gives the bar round ends; keep that ratio
        // when changing the height.
        rt.With(new Image { Color = Theme.Surface, CornerRadius = 12, RaycastTarget = false });
        rt.With(new LayoutElement { FlexibleWidth = 1, PreferredHeight = 24, MinHeight = 24 });
        var fillRt = new RectTransform("Fill") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        fill = fillRt.With(new Image { Color = colour, CornerRadius = 12, RaycastTarget = false });
        rt.Add(fillRt);
        row.Add(rt);
        return rt.With(new Slider { FillRect = fillRt, Direction = direction, MinValue = 0, MaxValue = 1, Interactable = false, Value = 0.5f });
    }

    /// <summary>
    /// Makes a coloured pill with a centred count and returns its root object, so hiding that
    /// object hides the label too.
    /// </summary>
    internal static GameObject Badge(RectTransform row, string name, Color colour, out Label label)
    {
        var rt = new RectTransform(name);
        rt.With(new Image { Color = colour, CornerRadius = Theme.PillRadius, RaycastTarget = false });
        rt.With(new LayoutElement { PreferredWidth = 56, MinWidth = 56, PreferredHeight = 44, MinHeight = 44 });
        label = SeasonViews.Text(rt, "Count", "", Theme.CaptionSize, Theme.Text, bold: true);
        RectTransform lrt = label.GameObject.GetComponent<RectTransform>()!;
        // The pill has no layout group to size its child, so the label is stretched over it by
        // anchors with zero insets.
        lrt.Anchors = AnchorPreset.Stretch;
        lrt.Insets = new RectOffset(0);
        row.Add(rt);
        return rt.GameObject;
    }
}
