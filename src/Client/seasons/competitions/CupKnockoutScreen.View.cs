/*
 * Builds the widget tree of the cup bracket screen and stores the created widgets in the fields
 * that the screen's logic fills and switches later. BuildView lays out a header, a post-race card
 * and a scrolling list; the list gets its cards from Pairing, which calls Race twice, and Race
 * calls Team twice. The final is a lone Race at the end of the same list. The same widgets serve
 * all stages: Refresh feeds them new data and hides the ones a stage does not need. Labels that
 * depend on the cup, stage or team therefore start empty here.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Competitions;

public partial class CupKnockoutScreen
{
    /// <summary>
    /// Text ids are looked up through UIText.Get while the view is built, so a caption keeps the
    /// string it got at that moment.
    /// </summary>
    public const int PREVIOUS_LABEL = 9035041;
    public const int NEXT_LABEL = 9035042;
    public const int WON_TEXT = 9035043;
    public const int LOST_TEXT = 9035044;
    public const int RESULT_TEXT = 9035045;
    public const int UPCOMING_TEXT = 9035046;
    public const int PLAY_LABEL = 9035047;
    public const int OUT_TEXT = 9035048;
    public const int YOU_TEXT = 9035049;
    public const int LOADING_TEXT = 9035050;
    public const int UNDRAWN_TEXT = 9035051;
    public const int VERSUS_TEXT = 9002158;
    public const int FINAL_TEXT = 9035052;

    /// <summary>
    /// Sized for the first stage, the fullest one: PairingCount(0) is 32 / 1 / 4 = 8. Later stages
    /// use only the first 4, 2, 1 or 0 cards. Refresh loops over the array's length, so a smaller
    /// value would drop first-stage races from the bracket.
    /// </summary>
    public const int PAIRINGS = 8;
    private const float TEAM_ROW = 72;

    public override void BuildView(GameObject root)
    {
        RectTransform page = TeamScreenViews.HubPage(root);
        // Handed to each button next to its visual parent. Race hangs its own child below it, so
        // the repeated name PlayRace sits under a different parent for each race.
        GameObject logic = new("ButtonLogic", root);

        RectTransform header = page.Add(SeasonViews.Card("Header", Theme.Space2, Theme.Space3));
        RectTransform top = header.Add(SeasonViews.Row("Cup", Theme.HeadingSize * 1.5f));
        m_CupSlimImage = CupEmblem.Slot(top, "CupImage", Theme.HeadingSize * 1.5f);
        m_CupTypeLabel = SeasonViews.Text(top, "CupType", "", Theme.HeadingSize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        m_InfoButton = CompetitionViews.Button(top, logic, "Info", "?", Theme.Secondary, 96, Theme.MinTapTarget);
        RectTransform stages = header.Add(SeasonViews.Row("Stages", Theme.MinTapTarget));
        m_PreviousStageButton = CompetitionViews.Button(stages, logic, "PreviousStage", UIText.Get(PREVIOUS_LABEL), Theme.Secondary, 220, Theme.MinTapTarget);
        m_CupStageLabel = SeasonViews.Text(stages, "Stage", "", Theme.SubheadingSize, Theme.Accent, bold: true);
        m_NextStageButton = CompetitionViews.Button(stages, logic, "NextStage", UIText.Get(NEXT_LABEL), Theme.Secondary, 220, Theme.MinTapTarget);

        RectTransform post = page.Add(SeasonViews.Card("PostRace", Theme.Space1, Theme.Space2));
        m_PostRaceAnimation = post.GameObject;
        m_CupLargeImage = CupEmblem.Slot(post, "CupLarge", 150, banner: true);
        m_PostRaceWon = SeasonViews.Text(post, "Won", UIText.Get(WON_TEXT), Theme.HeadingSize, Theme.Positive, bold: true).GameObject;
        m_PostRaceLost = SeasonViews.Text(post, "Lost", UIText.Get(LOST_TEXT), Theme.HeadingSize, Theme.Negative, bold: true).GameObject;
        // Hidden until OnEnter switches it by the post-race flag. ShowScreenWithAnimation has by
        // then chosen which of the Won and Lost texts is active.
        post.GameObject.SetActive(false);

        m_ScrollView = CompetitionViews.List(page, "Bracket", out RectTransform content, Theme.Space3);
        m_SlidingContent = content;
        m_VerticalLayout = content.GetComponent<VerticalLayoutGroup>();
        // The order is left, top, right, bottom, so this gives 20 above and below. OnStart reads
        // the top value as the base that Refresh widens by stage: stage 2 gets 20 + 2 * 20 = 60.
        m_VerticalLayout!.Padding = new RectOffset(0, 20, 0, 20);
        // The index matters: Refresh gives card i the round's pairs 2i and 2i + 1, so card 3 shows
        // pairs 6 and 7.
        m_KnockoutPairingEntries = new UIKnockoutPairing[PAIRINGS];
        for (int i = 0; i < PAIRINGS; i++)
            m_KnockoutPairingEntries[i] = Pairing(content, logic, i);
        // The final is one race, not two, so it cannot use a pairing card; PairingCount(4) is 0.
        // Refresh activates this entry only at the final stage and feeds it pair 0.
        m_FinalEntry = Race(content, logic, "Final", UIText.Get(FINAL_TEXT));
    }

    /// <summary>
    /// One card with two neighbouring races of a stage. Index 2 builds Pairing2A and Pairing2B,
    /// which belong to the round's pairs 4 and 5.
    /// </summary>
    private static UIKnockoutPairing Pairing(RectTransform list, GameObject logic, int index)
    {
        RectTransform card = list.Add(SeasonViews.Card("Pairing" + index, Theme.Space2, Theme.Space3));
        var pairing = card.GameObject.AddComponent(new UIKnockoutPairing());
        pairing.m_RoundFinishedObjects = [SeasonViews.Text(card, "Result", UIText.Get(RESULT_TEXT), Theme.CaptionSize, Theme.Positive, bold: true, align: TextAnchor.MiddleLeft).GameObject];
        pairing.m_RoundNotFinishedObjects = [SeasonViews.Text(card, "Upcoming", UIText.Get(UPCOMING_TEXT), Theme.CaptionSize, Theme.TextSecondary, bold: true, align: TextAnchor.MiddleLeft).GameObject];
        pairing.m_KnockoutEntryA = Race(card, logic, "Pairing" + index + "A");
        pairing.m_KnockoutEntryB = Race(card, logic, "Pairing" + index + "B");
        return pairing;
    }

    /// <summary>
    /// Two team rows with the versus text between them and a play row below. The title is left out
    /// when null, as for the races inside pairings; only the final passes one.
    /// </summary>
    private static UIKnockoutEntry Race(RectTransform parent, GameObject logicRoot, string name, string? title = null)
    {
        RectTransform node = parent.Add(SeasonViews.Column(name, Theme.Space1, Theme.Space2));
        // The background only draws: with RaycastTarget off it takes no pointer hits itself.
        node.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = false });
        if (title != null)
            SeasonViews.Text(node, "Title", title, Theme.SubheadingSize, Theme.Money, bold: true);
        GameObject logic = new(name + "Logic", logicRoot);
        var entry = node.GameObject.AddComponent(new UIKnockoutEntry());
        entry.m_TeamEntryA = Team(node, logic, "TeamA");
        SeasonViews.Text(node, "Versus", UIText.Get(VERSUS_TEXT), Theme.SmallSize, Theme.TextSecondary, bold: true);
        entry.m_TeamEntryB = Team(node, logic, "TeamB");
        RectTransform play = node.Add(SeasonViews.Row("Play", Theme.MinTapTarget));
        entry.m_PlayRaceButton = CompetitionViews.Button(play, logic, "PlayRace", UIText.Get(PLAY_LABEL), Theme.Primary, 0, Theme.MinTapTarget);
        // The row is kept as well as the button, so the whole line can be switched and not just
        // the button in it.
        entry.m_PlayRaceObject = play.GameObject;
        GameObject own = CompetitionViews.Outline(node, Theme.Accent);
        entry.m_PlayerObjects = [own];
        return entry;
    }

    /// <summary>
    /// Puts the widgets for all states of a team into one row: name, loading, undrawn, you, out,
    /// through and points. The component keeps a handle to each, so a state change needs no
    /// rebuilding.
    /// </summary>
    private static UIKnockoutEntryTeam Team(RectTransform parent, GameObject logic, string name)
    {
        RectTransform row = parent.Add(SeasonViews.Row(name, TEAM_ROW));
        var team = row.GameObject.AddComponent(new UIKnockoutEntryTeam());
        team.m_ViewTeamButton = SeasonViews.TapArea(row, "ViewTeam");
        team.m_TeamColour = SeasonViews.Block(row, "Colour", Theme.Stroke, 12, 48, 6);
        RectTransform content = row.Add(SeasonViews.Row("Content", TEAM_ROW));
        // The name area takes the width left over by the fixed columns (90, 90, 150 and 80). The
        // null-forgiving operator relies on SeasonViews.Row having added a LayoutElement; without
        // one this line throws.
        content.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        team.m_TeamName = SeasonViews.Text(content, "Name", "", Theme.BodySize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        team.m_ContentObject = content.GameObject;
        team.m_LoadingObject = SeasonViews.Text(row, "Loading", UIText.Get(LOADING_TEXT), Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.MiddleLeft).GameObject;
        team.m_FuturePairingObjects = [SeasonViews.Text(row, "Undrawn", UIText.Get(UNDRAWN_TEXT), Theme.CaptionSize, Theme.TextFaded, align: TextAnchor.MiddleLeft).GameObject];
        team.m_PlayerTeamObject = [SeasonViews.Text(row, "You", UIText.Get(YOU_TEXT), Theme.SmallSize, Theme.Accent, bold: true, width: 90).GameObject];
        team.m_KnockedOutObject = SeasonViews.Text(row, "Out", UIText.Get(OUT_TEXT), Theme.SmallSize, Theme.Negative, bold: true, width: 90).GameObject;
        team.m_ThroughObject = SeasonViews.Text(row, "Through", UIText.Get(UIKnockoutEntryTeam.THROUGH_TEXT), Theme.SmallSize, Theme.Positive, bold: true, width: 150).GameObject;
        // The through mark is the only state widget switched off at build time; the others stay as
        // they were created.
        team.m_ThroughObject.SetActive(false);
        team.m_PerfectLapsLabel = SeasonViews.Text(row, "Points", "", Theme.BodySize, Theme.Accent2, bold: true, width: 80);
        // The same label is held twice: as a Label to receive its text, and as an object to be
        // switched with the finished state.
        team.m_RaceFinishedObjects = [team.m_PerfectLapsLabel.GameObject];
        return team;
    }
}
