/*
 * Builds the season hub's controls in code and stores them in the fields the rest of the class
 * works with. BuildView adds the header, offers, tab buttons, race list and fixtures tab to the
 * page from top to bottom, then puts the reward popup over them. Scroll and Cards are its helpers
 * for a scrolling list and a fixed set of race cards. Labels whose content depends on the player
 * start empty, and the race cards start hidden, as no season data is read here.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons;

public partial class SeasonScreen
{
    /// <summary>
    /// How many race cards of each kind are built up front. These are upper limits: the arrays have
    /// a fixed size, so showing more races at once needs a larger count here.
    /// </summary>
    public const int FULL_CARDS = 3;
    public const int SLIM_CARDS = 4;
    public const int CLAIM_CARDS = 2;
    public const int RACES_LABEL = 9002120;
    public const int TABLE_LABEL = 9002121;
    public const int SEASON_PLACE_LABEL = 9002122;
    public const int GLOBAL_PLACE_LABEL = 9002123;
    public const int UPCOMING_LABEL = 9002124;
    public const int NO_RACES_TEXT = 9002125;
    public const int WIN_HEADER_TEXT = 9002126;
    public const int LOSE_HEADER_TEXT = 9002127;
    public const int MVP_LABEL = 9002128;
    public const int RISING_STAR_LABEL = 9002129;
    public const int CLOSE_LABEL = 9002130;
    /// <summary>
    /// Shares the race card's label, so the popup's collect button and the cards use the same text.
    /// </summary>
    public const int COLLECT_LABEL = CalendarRaceEntryViews.COLLECT_LABEL;
    public const int HUB_CUPS_LABEL = 9035013;
    public const int HUB_LEADERBOARD_LABEL = 9035014;
    public const int HUB_SEASON_PASS_LABEL = 9035015;
    public const int SHOW_COLLECTION_LABEL = 9002131;
    public const int RACES_AFTER_LICENCES_TEXT = 9002135;

    /// <summary>
    /// The picture size is also the height of the top-player rows, so the badge must not be larger
    /// than it if it is to fit.
    /// </summary>
    public const float TOP_PLAYER_PICTURE = 64;
    public const float TOP_PLAYER_BADGE = 48;

    /// <summary>
    /// The order of the Add calls is the order on the page, so moving a block here moves it on
    /// screen. The logic object must exist before the first ActionButton, and the race list's
    /// content before the cards that go into it.
    /// </summary>
    public override void BuildView(GameObject root)
    {
        RectTransform page = TeamScreenViews.HubPage(root);
        // Holds the buttons' logic apart from their looks: ActionButton.Create puts the button
        // here, and Views.Button or SeasonViews.Button draws it somewhere on the page.
        GameObject logic = new("ButtonLogic", root);

        RectTransform header = page.Add(SeasonViews.Card("Header", Theme.Space1, Theme.Space3));
        RectTransform titles = header.Add(SeasonViews.Row("Titles", Theme.HeadingSize * 1.4f));
        m_SeasonPassLabel = SeasonViews.Text(titles, "Season", "", Theme.HeadingSize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        m_RaceNumber = SeasonViews.Text(titles, "RaceNumber", "", Theme.SubheadingSize, Theme.Accent, bold: true, align: TextAnchor.MiddleRight);
        RectTransform places = header.Add(SeasonViews.Row("Places", Theme.BodySize * 1.4f));
        SeasonViews.Text(places, "SeasonPlaceLabel", UIText.Get(SEASON_PLACE_LABEL), Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.MiddleLeft);
        m_SeasonPositionLabel = SeasonViews.Text(places, "SeasonPosition", "", Theme.BodySize, Theme.Text, bold: true, width: 100);
        SeasonViews.Text(places, "GlobalPlaceLabel", UIText.Get(GLOBAL_PLACE_LABEL), Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.MiddleRight);
        m_GlobalPositionLabel = SeasonViews.Text(places, "GlobalPosition", "", Theme.BodySize, Theme.Text, bold: true, width: 120);
        m_ActiveCompetitionsLabel = SeasonViews.Text(header, "ActiveCompetitions", "", Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.MiddleLeft);
        // Called between header and tabs because it adds its own rows to the page at this point.
        BuildOffers(page, logic);

        m_RacesButton = ActionButton.Create(logic, "RacesButton", UIText.Get(RACES_LABEL));
        // The table tab leads to the league screen; the fixtures tab of the hub has nothing of its own to show.
        m_StandingsButton = ActionButton.Create(logic, "StandingsButton", UIText.Get(TABLE_LABEL));
        // Created without a label and given no drawn button here, yet the field is still filled
        // for code that refers to it.
        m_FixturesButton = ActionButton.Create(logic, "FixturesButton");
        // Beside the tabs: the season's other competitions, the leaderboards and the season pass.
        m_CupsButton = ActionButton.Create(logic, "CupsButton", UIText.Get(HUB_CUPS_LABEL));
        m_GlobalLeaderboardButton = ActionButton.Create(logic, "LeaderboardButton", UIText.Get(HUB_LEADERBOARD_LABEL));
        m_SeasonPassButton = ActionButton.Create(logic, "SeasonPassButton", UIText.Get(HUB_SEASON_PASS_LABEL));
        // Both only open their screen, on top of the hub.
        m_CupsButton.GameObject.AddComponent(new UIOpenScreenButton { m_GoToScreen = SeasonEntryPoints.COMPETITIONS_SCREEN });
        m_SeasonPassButton.GameObject.AddComponent(new UIOpenScreenButton { m_GoToScreen = SeasonEntryPoints.SEASON_PASS_SCREEN });
        // These two are kept in variables, unlike the other tab buttons, because the notification
        // badges are attached to their drawn buttons below.
        RectTransform cups = Views.Button("Cups", Theme.Secondary, m_CupsButton, Theme.MinTapTarget);
        RectTransform pass = Views.Button("SeasonPass", Theme.Secondary, m_SeasonPassButton, Theme.MinTapTarget);
        RectTransform tabs = page.Add(Views.ButtonRow(Views.Button("Races", Theme.Secondary, m_RacesButton, Theme.MinTapTarget), Views.Button("Table", Theme.Secondary, m_StandingsButton, Theme.MinTapTarget),
            cups, Views.Button("Leaderboards", Theme.Secondary, m_GlobalLeaderboardButton, Theme.MinTapTarget), pass));
        m_CompetitionRewardsNotification = NavigationLooks.CornerBadge(cups);
        m_SeasonPassRewardsNotification = NavigationLooks.CornerBadge(pass);
        // The tab buttons keep their height; only the lists take the page's spare height.
        tabs.GetComponent<LayoutElement>()!.FlexibleHeight = 0;

        // Everything added to content from here on scrolls together, in this order: tutorial
        // cards, collection button, claimable races, simulator, full cards, slim cards, the empty
        // notice, the upcoming button and the season's ending message.
        RectTransform races = Scroll(page, "RacesTab", out RectTransform content);
        m_RacesTabContainer = races.GameObject;
        m_TutorialRaceWidgets = TutorialRaceWidget.CreateCards(content);
        m_ShowCollectionPopupButton = ActionButton.Create(logic, "ShowCollectionPopupButton", UIText.Get(SHOW_COLLECTION_LABEL));
        // The field holds the row around the button, so the row can be hidden as a whole instead
        // of leaving an empty one in the list.
        m_ShowCollectionPopupRow = content.Add(Views.ButtonRow(Views.Button("ShowCollectionPopup", Theme.Primary, m_ShowCollectionPopupButton, Theme.MinTapTarget))).GameObject;
        // Claimable races come before the others, so rewards waiting to be collected are at the
        // top. They use the full card, not the slim one.
        m_ClaimableCalendarEntries = Cards(content, "Claim", CLAIM_CARDS, slim: false);
        // Before the race cards: the calendar moves it in front of the race it comes before.
        m_SimWidget = CompetitionsScreen.SimulatorCard(content, logic);
        m_SimWidget.m_WidgetAlwaysOn = true;
        m_CalendarEntries = Cards(content, "Full", FULL_CARDS, slim: false);
        m_CalendarEntriesSlim = Cards(content, "Slim", SLIM_CARDS, slim: true);
        RectTransform empty = content.Add(SeasonViews.Card("FixturesEmpty", Theme.Space1, Theme.Space3));
        m_FixturesEmptyLabel = SeasonViews.Text(empty, "NoRaces", UIText.Get(NO_RACES_TEXT), Theme.BodySize, Theme.TextSecondary, lines: 2);
        m_NewSeasonTimerLabel = SeasonViews.Text(empty, "NewSeasonTimer", "", Theme.HeadingSize, Theme.Accent, bold: true);
        // The whole card is the switch for the notice, so its message and the new-season timer
        // appear and disappear together.
        m_FixturesEmpty = empty.GameObject;
        m_ShowUpcomingRacesButton = ActionButton.Create(logic, "UpcomingButton", UIText.Get(UPCOMING_LABEL));
        // The dialog is found by name; nameof keeps that name in step if the class is renamed.
        m_ShowUpcomingRacesButton.GameObject.AddComponent(new UIOpenDialogBox { m_DialogBoxName = nameof(UpcomingRacesDialogBox), m_CloseOtherDialogs = false });
        content.Add(Views.ButtonRow(Views.Button("Upcoming", Theme.Link, m_ShowUpcomingRacesButton, Theme.MinTapTarget)));
        RectTransform ending = content.Add(SeasonViews.Column("SeasonEnding", 0, Theme.Space2));
        m_SeasonEndingMessageLabel = SeasonViews.Text(ending, "Message", "", Theme.CaptionSize, Theme.TextSecondary, lines: 2);
        m_SeasonEndingContainer = ending.GameObject;

        // An empty tab that takes the same flexible height as the race list, so showing it in the
        // list's place keeps the layout above steady.
        var fixtures = new RectTransform("FixturesTab");
        fixtures.With(new LayoutElement { FlexibleHeight = 1 });
        page.Add(fixtures);
        m_FixturesTabContainer = fixtures.GameObject;

        // Attached to the root, not to the page, so the popup takes no part in the page's layout.
        BuildRewardPopup(root, logic);
    }

    /// <summary>
    /// Makes a vertical scrolling list and hands back both parts: the returned outer rectangle is
    /// the visible window, which can be shown or hidden, and content is where the caller adds rows.
    /// The window takes spare page height but asks for at least 200.
    /// </summary>
    internal static RectTransform Scroll(RectTransform page, string name, out RectTransform content)
    {
        var list = new RectTransform(name);
        list.With(new LayoutElement { FlexibleHeight = 1, MinHeight = 200 });
        // Clips rows to the window; without it, scrolled rows would be drawn over the header and
        // tabs.
        list.With(new RectMask());
        page.Add(list);
        // Fixed to the top edge and stretched in width, so the list grows downwards as rows are
        // added.
        content = new RectTransform("Content") { Anchors = AnchorPreset.StretchTop, Insets = new RectOffset(0) };
        // The rows fill the width but keep their own height. Forcing the height to expand would
        // stretch a short list's cards.
        content.With(new VerticalLayoutGroup { Spacing = Theme.Space2, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        // Makes the content as tall as its rows together. The scroll range comes from this height,
        // so without it the list would not follow the number of visible cards.
        content.With(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
        list.Add(content);
        list.With(new ScrollRect { Content = content, Horizontal = false, Vertical = true, Movement = ScrollRect.MovementType.Elastic });
        return list;
    }

    /// <summary>
    /// Creates a fixed number of cards, named by kind and index: "Full" with a count of 3 gives
    /// FullCard0 to FullCard2. Cards are made once and reused, so showing a race means filling and
    /// activating one of them.
    /// </summary>
    private static CalendarRaceEntry?[] Cards(RectTransform content, string name, int count, bool slim)
    {
        var cards = new CalendarRaceEntry?[count];
        for (int i = 0; i < count; i++)
        {
            cards[i] = CalendarRaceEntryViews.Create(content.Add(new RectTransform(name + "Card" + i)), slim);
            // Hidden from the start, so a card without a race shows no blank space in the list.
            cards[i]!.GameObject.SetActive(false);
        }
        return cards;
    }

    /// <summary>The reward popup over the hub: result header, result card, rewards, top players, collect.</summary>
    private void BuildRewardPopup(GameObject root, GameObject logic)
    {
        RectTransform popup = Views.Fill("RewardPopup", root);
        // Its own canvas, one step above the navigation layer, draws the popup over the navigation
        // bar as well as over the hub.
        popup.With(new Canvas { SortOrder = Theme.NavigationLayer + 1 });
        Views.Dim(popup.GameObject);
        RectTransform card = popup.Add(Views.Card("Card", Theme.DialogWidth));
        Label win = SeasonViews.Text(card, "WinHeader", UIText.Get(WIN_HEADER_TEXT), Theme.HeadingSize, Theme.Positive, bold: true);
        Label lose = SeasonViews.Text(card, "DrawLoseHeader", UIText.Get(LOSE_HEADER_TEXT), Theme.HeadingSize, Theme.Text, bold: true);
        // Two separate objects, so one header can be shown with the other hidden; the second
        // serves both a draw and a loss.
        m_WinHeader = win.GameObject;
        m_DrawLoseHeader = lose.GameObject;
        RectTransform result = card.Add(SeasonViews.Column("Result", Theme.Space1, Theme.Space2));
        // Only a background: with RaycastTarget off, it does not catch taps.
        result.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = false });
        // Adds the result card's rows to this column and returns the component whose Setup fills
        // them with a race.
        m_SingleRaceRewards = RaceResultCollectEntry.Create(result);
        RectTransform rewards = card.Add(SeasonViews.Row("Rewards", Theme.BodySize * 1.6f));
        SeasonViews.Gap(rewards, 0);
        // Four slots, Reward0 to Reward3. A reward list can be shorter or longer, so code that
        // fills them has to stay within this length.
        m_RewardEntries = new UIRewardEntry?[4];
        for (int i = 0; i < m_RewardEntries.Length; i++)
            m_RewardEntries[i] = SeasonViews.Reward(rewards, "Reward" + i);
        SeasonViews.Gap(rewards, 0);
        RectTransform top = card.Add(SeasonViews.Column("TopPlayers", Theme.Space1));
        // Holds both the MVP and the rising-star row, so one switch hides the two together.
        m_TopPlayersContainer = top.GameObject;
        RectTransform mvp = top.Add(SeasonViews.Row("MVP", TOP_PLAYER_PICTURE));
        SeasonViews.Text(mvp, "MVPLabel", UIText.Get(MVP_LABEL), Theme.CaptionSize, Theme.TextSecondary, width: 180, align: TextAnchor.MiddleLeft);
        m_MVPProfilePicture = TeamViews.Picture(mvp, TOP_PLAYER_PICTURE);
        m_MVPNameLabel = SeasonViews.Text(mvp, "MVPName", "", Theme.BodySize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        m_MVPTeamBadge = TeamViews.Badge(mvp, TOP_PLAYER_BADGE);
        RectTransform rising = top.Add(SeasonViews.Row("RisingStar", TOP_PLAYER_PICTURE));
        SeasonViews.Text(rising, "RisingStarLabel", UIText.Get(RISING_STAR_LABEL), Theme.CaptionSize, Theme.TextSecondary, width: 180, align: TextAnchor.MiddleLeft);
        m_RisingStarProfilePicture = TeamViews.Picture(rising, TOP_PLAYER_PICTURE);
        m_RisingStarNameLabel = SeasonViews.Text(rising, "RisingStarName", "", Theme.BodySize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        m_RisingStarTeamBadge = TeamViews.Badge(rising, TOP_PLAYER_BADGE);
        // Both buttons' logic goes on the hub's shared logic object, not inside the popup, while
        // their drawn parts sit in the card.
        m_CloseRewardPopupButton = ActionButton.Create(logic, "ClosePopupButton", UIText.Get(CLOSE_LABEL));
        m_CollectRewardsButton = ActionButton.Create(logic, "CollectRewardsButton", UIText.Get(COLLECT_LABEL));
        card.Add(Views.ButtonRow(Views.Button("Close", Theme.Secondary, m_CloseRewardPopupButton), Views.Button("Collect", Theme.Primary, m_CollectRewardsButton)));
        m_RewardPopup = popup.GameObject;
    }
}
