/*
 * Builds and refreshes a scrolling page with one card per cup type, a season card and a simulator
 * card. BuildView creates the cards and hands their labels, buttons and switchable objects to the
 * entry component on each card; OnEnter then calls Setup on those components, so the texts that
 * vary are blank until the screen is entered. Buttons come in two halves: a logic button under a
 * separate "ButtonLogic" object, and a drawn view in the card that is tied to it.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Competitions;

/// <summary>
/// The competitions a team takes part in besides its championship: the four cups with the team's state and claims,
/// the season's card and the simulator event's card.
/// </summary>
public class CompetitionsScreen : UIScreen
{
    public const int TITLE_TEXT = 9035020;
    public const int SEASON_TITLE_TEXT = 9035021;
    public const int SEASON_RUNNING_TEXT = 9035022;
    public const int SEASON_OVER_TEXT = 9035023;
    public const int DETAILS_LABEL = 9035024;
    public const int CLAIM_LABEL = 9035025;
    public const int REACHED_TEXT = 9035026;
    public const int NOT_THIS_SEASON_TEXT = 9035027;
    public const int SIMULATOR_TITLE_TEXT = 9035028;
    public const int SIMULATOR_OPEN_LABEL = 9035029;
    public const int PLACE_TEXT = 9035030;

    /// <summary>The state texts, by cup state.</summary>
    public static readonly int[] STATE_TEXTS = [9035031, 9035032, 9035033, 9035034, 9035035, 9035036];

    /// <summary>
    /// The number of reward slots made on each cup card, and so the length of the entry's reward
    /// array.
    /// </summary>
    public const int REWARD_LINES = 3;

    /// <summary>
    /// Empty until BuildView, as the two fields below are null, so OnEnter has nothing to set up
    /// before the view exists.
    /// </summary>
    public UICupCompetitionEntry[] m_CupEntries = [];
    public UISeasonCompetitionEntry? m_SeasonEntry;
    public UISimulatorWidget? m_Simulator;

    public CompetitionsScreen()
    {
        NavigationSettings = new NavigationSettings { showBottomBarNavigation = true, showTopBarBack = true };
    }

    public override void OnEnter()
    {
        base.OnEnter();
        // The array index doubles as the cup type, because BuildView makes one card for each value
        // below CupType.Count.
        for (int i = 0; i < m_CupEntries.Length; i++)
            m_CupEntries[i].Setup(i);
        m_SeasonEntry?.Setup();
        SetupSimulator();
    }

    /// <summary>
    /// Passes itself as the callback, so whenever the widget invokes it the card is set up again
    /// with the same arguments.
    /// </summary>
    private void SetupSimulator() => m_Simulator?.Setup(false, SetupSimulator);

    public override void BuildView(GameObject root)
    {
        RectTransform page = TeamScreenViews.HubPage(root);
        // Parent of all logic buttons. Each card adds its own child object here, which keeps
        // buttons of the same name, such as "Details", apart.
        GameObject logic = new("ButtonLogic", root);
        SeasonViews.Text(page, "Title", UIText.Get(TITLE_TEXT), Theme.HeadingSize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        // The cards must go into the content node handed back here, not into the page, or they
        // would not scroll with the list.
        CompetitionViews.List(page, "Competitions", out RectTransform content, Theme.Space3, Theme.RowHeight);
        // Sized by the enum, so a cup type added before Count gets a card without a change here.
        // The order of creation is the order on the page: cups, season, simulator.
        m_CupEntries = new UICupCompetitionEntry[(int)CupsBalanceData.CupType.Count];
        for (int i = 0; i < m_CupEntries.Length; i++)
            m_CupEntries[i] = CupCard(content, logic, i);
        m_SeasonEntry = SeasonCard(content, logic);
        m_Simulator = SimulatorCard(content, logic);
    }

    /// <summary>
    /// Builds one cup card from top to bottom: name row, state row, a claim block and a details
    /// block. Nothing is hidden here; the alternatives are all created and handed to the entry as
    /// objects to switch.
    /// </summary>
    private static UICupCompetitionEntry CupCard(RectTransform list, GameObject logicRoot, int index)
    {
        RectTransform card = list.Add(SeasonViews.Card("Cup" + index, Theme.Space2, Theme.Space3));
        GameObject logic = new("Cup" + index + "Logic", logicRoot);
        // The entry joins the card before its fields are filled, so work that needs them has to
        // wait for Setup.
        var entry = card.GameObject.AddComponent(new UICupCompetitionEntry());
        RectTransform top = card.Add(SeasonViews.Row("Top", Theme.SubheadingSize * 1.6f));
        // The emblem's size equals the row's height, so the square badge fills the row from top to
        // bottom.
        entry.m_CupSlimImage = CupEmblem.Slot(top, "CupImage", Theme.SubheadingSize * 1.6f);
        entry.m_CompetitionNameLabel = [SeasonViews.Text(top, "Name", "", Theme.SubheadingSize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft)];
        entry.m_CupInfoButton = CompetitionViews.Button(top, logic, "Info", "?", Theme.Secondary, 96, Theme.MinTapTarget);

        RectTransform stateRow = card.Add(SeasonViews.Row("State", Theme.BodySize * 1.5f));
        // One label per state, all in the same row, with the slot number equal to the state; the
        // entry can switch them by index instead of rewriting text and colour.
        entry.m_CompetitionStateObjects = new GameObject?[STATE_TEXTS.Length];
        for (int s = 0; s < STATE_TEXTS.Length; s++)
        {
            // States 0 and 1 take the muted colour, as would any state added beyond 5.
            Color colour = s switch { 2 => Theme.Accent2, 3 => Theme.Negative, 4 or 5 => Theme.Positive, _ => Theme.TextSecondary };
            entry.m_CompetitionStateObjects[s] = SeasonViews.Text(stateRow, "State" + s, UIText.Get(STATE_TEXTS[s]), Theme.BodySize, colour, bold: true, align: TextAnchor.MiddleLeft).GameObject;
        }
        RectTransform stage = stateRow.Add(SeasonViews.Row("Stage", Theme.BodySize * 1.5f, Theme.Space1));
        // The round label takes 200 of these 420 units, which leaves 220, less the spacing, for
        // the caption before it.
        stage.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 420;
        SeasonViews.Text(stage, "Reached", UIText.Get(REACHED_TEXT), Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.MiddleRight);
        entry.m_StageLabel = SeasonViews.Text(stage, "Round", "", Theme.BodySize, Theme.Text, bold: true, width: 200, align: TextAnchor.MiddleRight);
        entry.m_StageObject = stage.GameObject;

        RectTransform collect = card.Add(SeasonViews.Column("CollectOn", Theme.Space2));
        RectTransform rewards = collect.Add(SeasonViews.Row("Rewards", Theme.BodySize * 1.6f));
        entry.m_RewardEntries = new UIRewardEntry?[REWARD_LINES];
        for (int r = 0; r < REWARD_LINES; r++)
            entry.m_RewardEntries[r] = SeasonViews.Reward(rewards, "Reward" + r);
        // The logic button comes first because the drawn button needs it as an argument.
        // CompetitionViews.Button does the same two steps in one call for the other buttons.
        entry.m_ClaimRewardsButton = ActionButton.Create(logic, "ClaimRewards", UIText.Get(CLAIM_LABEL));
        collect.Add(Views.ButtonRow(Views.Button("Claim", Theme.Primary, entry.m_ClaimRewardsButton)));
        entry.m_CollectOnObject = collect.GameObject;

        RectTransform off = card.Add(SeasonViews.Column("CollectOff", 0));
        entry.m_CollectOffObject = off.GameObject;
        RectTransform buttons = off.Add(SeasonViews.Row("Current", Theme.ButtonHeight));
        entry.m_DetailsButton = CompetitionViews.Button(buttons, logic, "Details", UIText.Get(DETAILS_LABEL), Theme.Secondary);
        // The details button's row and the "not this season" note are alternatives inside the same
        // block, held as one-item arrays.
        entry.m_CurrentEventObjects = [buttons.GameObject];
        entry.m_NonCurrentEventObjects = [SeasonViews.Text(off, "NotCurrent", UIText.Get(NOT_THIS_SEASON_TEXT), Theme.CaptionSize, Theme.TextSecondary).GameObject];
        return entry;
    }

    /// <summary>
    /// Follows the cup card's pattern with fixed titles; only the position label starts blank. The
    /// running and over texts are both created, and go to the entry as the active and non-active
    /// sets.
    /// </summary>
    private static UISeasonCompetitionEntry SeasonCard(RectTransform list, GameObject logicRoot)
    {
        RectTransform card = list.Add(SeasonViews.Card("Season", Theme.Space2, Theme.Space3));
        GameObject logic = new("SeasonLogic", logicRoot);
        var entry = card.GameObject.AddComponent(new UISeasonCompetitionEntry());
        RectTransform top = card.Add(SeasonViews.Row("Top", Theme.SubheadingSize * 1.6f));
        SeasonViews.Block(top, "Mark", Theme.Accent, 16, Theme.SubheadingSize * 1.4f, 8);
        SeasonViews.Text(top, "Name", UIText.Get(SEASON_TITLE_TEXT), Theme.SubheadingSize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        entry.m_SeasonInfoButton = CompetitionViews.Button(top, logic, "Info", "?", Theme.Secondary, 96, Theme.MinTapTarget);
        RectTransform place = card.Add(SeasonViews.Row("Place", Theme.HeadingSize * 1.4f));
        SeasonViews.Text(place, "PlaceLabel", UIText.Get(PLACE_TEXT), Theme.BodySize, Theme.TextSecondary, align: TextAnchor.MiddleLeft);
        entry.m_SeasonLabel = SeasonViews.Text(place, "Position", "", Theme.HeadingSize, Theme.Accent, bold: true, width: 200, align: TextAnchor.MiddleRight);
        entry.m_ActiveObjects = [SeasonViews.Text(card, "Running", UIText.Get(SEASON_RUNNING_TEXT), Theme.CaptionSize, Theme.Accent2, bold: true, align: TextAnchor.MiddleLeft).GameObject];
        entry.m_NonActiveObjects = [SeasonViews.Text(card, "Over", UIText.Get(SEASON_OVER_TEXT), Theme.CaptionSize, Theme.TextSecondary, bold: true, align: TextAnchor.MiddleLeft).GameObject];
        RectTransform buttons = card.Add(SeasonViews.Row("Buttons", Theme.ButtonHeight));
        entry.m_DetailsButton = CompetitionViews.Button(buttons, logic, "Details", UIText.Get(DETAILS_LABEL), Theme.Secondary);
        return entry;
    }

    /// <summary>The simulator event card, as this screen and the season hub's calendar show it.</summary>
    internal static UISimulatorWidget SimulatorCard(RectTransform list, GameObject logicRoot)
    {
        RectTransform card = list.Add(SeasonViews.Card("Simulator", Theme.Space2, Theme.Space3));
        GameObject logic = new("SimulatorLogic", logicRoot);
        var widget = card.GameObject.AddComponent(new UISimulatorWidget());
        RectTransform top = card.Add(SeasonViews.Row("Top", Theme.SubheadingSize * 1.6f));
        SeasonViews.Block(top, "Mark", Theme.Accent2, 16, Theme.SubheadingSize * 1.4f, 8);
        SeasonViews.Text(top, "Name", UIText.Get(SIMULATOR_TITLE_TEXT), Theme.SubheadingSize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        widget.m_PositionLabel = SeasonViews.Text(top, "Position", "", Theme.BodySize, Theme.Accent, bold: true, width: 160, align: TextAnchor.MiddleRight);
        widget.m_TimerLabel = SeasonViews.Text(card, "Timer", "", Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.MiddleLeft);
        // Timer and next event share one label, so whichever text is written last is the one
        // shown.
        widget.m_NextEventLabel = widget.m_TimerLabel;
        RectTransform buttons = card.Add(SeasonViews.Row("Buttons", Theme.ButtonHeight));
        widget.m_SimulatorButton = CompetitionViews.Button(buttons, logic, "Open", UIText.Get(SIMULATOR_OPEN_LABEL), Theme.Secondary);
        return widget;
    }
}
