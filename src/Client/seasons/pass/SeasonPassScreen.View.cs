/*
 * Builds the look of the season pass screen in code and fills the fields its logic works with.
 * BuildView lays out a header with tabs, next-level progress and purchase button, then two scroll
 * lists, one for the player's track and one for the team's board and levels. It adds no level
 * rows: PlayerLevelWidget and TeamLevelWidget each append one to a given list, using LevelBadge
 * for its number and Slot for its rewards. These need BuildView to have run, as the slots hang
 * their button logic under m_LogicRoot. The arrays of state objects built here are read by index
 * elsewhere, so their order is part of the contract.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Pass;

public partial class SeasonPassScreen
{
    public const int PLAYER_TAB_TEXT = 9036001;
    public const int TEAM_TAB_TEXT = 9036002;
    public const int NEW_SEASON_TEXT = 9036003;
    public const int NEXT_LEVEL_TEXT = 9036004;
    public const int PURCHASE_LABEL = 9036005;
    public const int FREE_TEXT = 9036006;
    public const int PREMIUM_TEXT = 9036007;
    public const int COLLECT_LABEL = 9036008;
    public const int COLLECTED_TEXT = 9036009;
    public const int LOCKED_LABEL = 9036010;
    public const int UPCOMING_TEXT = 9036011;
    public const int PREMIUM_MARKER_TEXT = 9036012;
    public const int BOARD_TITLE_TEXT = 9036013;
    public const int BREAKDOWN_LABEL = 9036014;
    /// <summary>
    /// The board's fixed number of rows: all are built once and start hidden, so no more members
    /// than this fit.
    /// </summary>
    public const int BOARD_ROWS = 10;

    private const float LEVEL_HEIGHT = 210;
    /// <summary>
    /// Used for the bar and for the left padding of both level lists, so the rows keep clear of the
    /// bar when it changes.
    /// </summary>
    private const float BAR_WIDTH = 12;
    /// <summary>
    /// Parent of the button logic objects and the tab group, apart from the visible page. Set early
    /// in BuildView, before the first button that needs it.
    /// </summary>
    private GameObject? m_LogicRoot;

    public override void BuildView(GameObject root)
    {
        RectTransform page = TeamScreenViews.HubPage(root);
        m_LogicRoot = new GameObject("ButtonLogic", root);

        RectTransform header = page.Add(SeasonViews.Card("Header", Theme.Space2, Theme.Space3));
        RectTransform titleRow = header.Add(SeasonViews.Row("Title", Theme.HeadingSize * 1.5f));
        m_HeaderLabel = SeasonViews.Text(titleRow, "Header", "", Theme.HeadingSize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        m_BreakdownButton = CompetitionViews.Button(titleRow, m_LogicRoot, "Breakdown", UIText.Get(BREAKDOWN_LABEL), Theme.Secondary, 96, Theme.MinTapTarget);
        // The dialog is opened by its class name, and m_CloseOtherDialogs is false so that other
        // open dialogs stay.
        m_BreakdownButton.GameObject.AddComponent(new UIOpenDialogBox { m_DialogBoxName = nameof(SeasonPassRewardBreakdownDialogBox), m_CloseOtherDialogs = false });
        RectTransform timer = header.Add(SeasonViews.Row("Timer", Theme.CaptionSize * 1.5f));
        SeasonViews.Text(timer, "NewSeason", UIText.Get(NEW_SEASON_TEXT), Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.MiddleLeft);
        m_NewSeasonTimer = SeasonViews.Text(timer, "NewSeasonTimer", "", Theme.CaptionSize, Theme.Accent, bold: true, width: 240, align: TextAnchor.MiddleRight);
        // With AllowSwitchOff false, a tap on the active tab can't turn it off and leave neither
        // track chosen.
        var group = new GameObject("Tabs", m_LogicRoot).AddComponent(new ToggleGroup { AllowSwitchOff = false });
        RectTransform tabs = header.Add(SeasonViews.Row("Tabs", Theme.MinTapTarget));
        m_PlayerToggle = CompetitionViews.Tab(tabs, "Player", UIText.Get(PLAYER_TAB_TEXT), group);
        m_TeamToggle = CompetitionViews.Tab(tabs, "Team", UIText.Get(TEAM_TAB_TEXT), group);
        // The starting tab has to agree with the containers: the team list is switched off at the
        // end of this method.
        m_PlayerToggle.IsOn = true;

        RectTransform next = header.Add(SeasonViews.Row("NextLevel", Theme.BodySize * 1.5f));
        SeasonViews.Text(next, "NextLabel", UIText.Get(NEXT_LEVEL_TEXT), Theme.CaptionSize, Theme.TextSecondary, width: 200, align: TextAnchor.MiddleLeft);
        m_NextLevelLabel = SeasonViews.Text(next, "NextLevel", "", Theme.BodySize, Theme.XP, bold: true, width: 80);
        // A width of 0 makes the bar take the free space between the two labels; at 24 high its
        // corner radius is 12.
        m_NextLevelProgressBar = Bar(next, "NextProgress", Theme.XP, Slider.SliderDirection.LeftToRight, 0, 24);
        m_NextLevelProgressLabel = SeasonViews.Text(next, "NextProgressLabel", "", Theme.CaptionSize, Theme.Text, bold: true, width: 150, align: TextAnchor.MiddleRight);
        RectTransform purchase = header.Add(SeasonViews.Row("Purchase", Theme.ButtonHeight));
        m_PurchaseButton = CompetitionViews.Button(purchase, m_LogicRoot, "Purchase", UIText.Get(PURCHASE_LABEL), Theme.Primary);
        // Holds the whole row, so hiding the container removes the row and not just the button in
        // it.
        m_PurchaseButtonContainers = [purchase.GameObject];

        // The player's track: the level list with its bar along the left.
        ScrollRect playerScroll = CompetitionViews.List(page, "PlayerTrack", out RectTransform playerContent, Theme.Space2);
        m_PlayerTrackScroll = playerScroll;
        m_PlayerContainer = playerScroll.GameObject;
        // Shifts the rows right by the bar's width plus a gap; without it they would lie over the
        // track bar.
        playerContent.GetComponent<VerticalLayoutGroup>()!.Padding = new RectOffset(BAR_WIDTH + Theme.Space3, 0, 0, 0);
        m_PlayerProgressBar = TrackBar(playerContent);
        m_PlayerLevelsContainer = playerContent;
        // A child of the level list itself, so it scrolls with the rows and its place among them
        // follows from the order of the children.
        RectTransform marker = playerContent.Add(CompetitionViews.RaisedRow("PremiumMarker", Theme.MinTapTarget));
        SeasonViews.Text(marker, "Text", UIText.Get(PREMIUM_MARKER_TEXT), Theme.CaptionSize, Theme.Money, bold: true, align: TextAnchor.MiddleLeft);
        CompetitionViews.Button(marker, m_LogicRoot, "MarkerPurchase", UIText.Get(PURCHASE_LABEL), Theme.Primary, 300, 80).SetListener(() => OnPurchaseButton());
        m_PremiumMarker = marker.GameObject;

        // The team's track and its medal board.
        ScrollRect teamScroll = CompetitionViews.List(page, "TeamTrack", out RectTransform teamContent, Theme.Space2);
        m_TeamContainer = teamScroll.GameObject;
        // Added before the levels, so the board stands at the top of the team's list.
        RectTransform board = teamContent.Add(SeasonViews.Card("Board", Theme.Space1, Theme.Space3));
        m_TeamLeaderboard = board.GameObject.AddComponent(new SeasonPassTeamLeaderboard());
        SeasonViews.Text(board, "BoardTitle", UIText.Get(BOARD_TITLE_TEXT), Theme.SubheadingSize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        m_TeamLeaderboard.m_TeamName = SeasonViews.Text(board, "TeamName", "", Theme.BodySize, Theme.Accent, bold: true, align: TextAnchor.MiddleLeft);
        // Sized here and filled by the loop, so the leaderboard gets an array without empty
        // places.
        m_TeamLeaderboard.m_PlayerEntries = new SeasonPassTeamLeaderboardEntry[BOARD_ROWS];
        for (int i = 0; i < BOARD_ROWS; i++)
            m_TeamLeaderboard.m_PlayerEntries[i] = BoardRow(board, i);
        // A column of its own inside the scroll content: the track bar then runs beside the levels
        // only and not beside the board above them.
        RectTransform levels = teamContent.Add(SeasonViews.Column("TeamLevels", Theme.Space2));
        levels.GetComponent<VerticalLayoutGroup>()!.Padding = new RectOffset(BAR_WIDTH + Theme.Space3, 0, 0, 0);
        m_TeamProgressBar = TrackBar(levels);
        m_TeamLevelsContainer = levels;
        // Hidden only after it is fully built, to match the player tab being on.
        teamScroll.GameObject.SetActive(false);
    }

    /// <summary>
    /// A display-only progress bar with values from 0 to 1. A width of 0 or less makes it flexible,
    /// so it takes the room left in its row; a positive width is used as the preferred one. The
    /// corner radius is half the height, which rounds the ends fully.
    /// </summary>
    private static Slider Bar(RectTransform parent, string name, Color colour, Slider.SliderDirection direction, float width, float height)
    {
        var rt = new RectTransform(name);
        rt.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = height / 2, RaycastTarget = false });
        rt.With(new LayoutElement { FlexibleWidth = width <= 0 ? 1 : 0, PreferredWidth = width, PreferredHeight = height, MinHeight = height });
        var fill = new RectTransform("Fill") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        // The slider sizes this rectangle through FillRect, so at value 0 no progress shows.
        fill.With(new Image { Color = colour, CornerRadius = height / 2, RaycastTarget = false });
        rt.Add(fill);
        parent.Add(rt);
        return rt.With(new Slider { FillRect = fill, Direction = direction, MinValue = 0, MaxValue = 1, Interactable = false, Value = 0 });
    }

    // A bar down the whole list, outside its layout.
    private static Slider TrackBar(RectTransform list)
    {
        // Anchored to the left edge and stretched down, so only the width of the size counts; the
        // height of 0 adds nothing to that of the list.
        var rt = new RectTransform("TrackBar") { Anchors = AnchorPreset.StretchLeft, Insets = new RectOffset(0), Size = new System.Numerics.Vector2(BAR_WIDTH, 0) };
        rt.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = BAR_WIDTH / 2, RaycastTarget = false });
        // Without this the list's vertical layout would place the bar as one more row.
        rt.With(new LayoutElement { IgnoreLayout = true });
        var fill = new RectTransform("Fill") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        fill.With(new Image { Color = Theme.Money, CornerRadius = BAR_WIDTH / 2, RaycastTarget = false });
        rt.Add(fill);
        list.Add(rt);
        // Fills downwards in the order of the levels: a value of 0.5 colours the upper half of the
        // list.
        return rt.With(new Slider { FillRect = fill, Direction = Slider.SliderDirection.TopToBottom, MinValue = 0, MaxValue = 1, Interactable = false, Value = 0 });
    }

    /// <summary>
    /// Appends an empty row and returns it. The caller still has to Bind it to the screen and call
    /// Setup or SetupLastLevel, which give it its number, rewards and state. The index serves only
    /// for the object's name.
    /// </summary>
    private SeasonPassPlayerLevel PlayerLevelWidget(RectTransform list, int index)
    {
        RectTransform row = list.Add(CompetitionViews.RaisedRow("Level" + index, LEVEL_HEIGHT));
        var level = row.GameObject.AddComponent(new SeasonPassPlayerLevel());
        // The state marks go straight into the widget's array through the out parameter, in the
        // order ShowState expects.
        level.m_LevelLabel = LevelBadge(row, out level.m_LevelState);
        level.m_FreeReward = Slot(row, "Free", UIText.Get(FREE_TEXT), Theme.TextSecondary);
        level.m_PremiumReward = Slot(row, "Premium", UIText.Get(PREMIUM_TEXT), Theme.Money);
        level.m_LastUnlockedObjects = [CompetitionViews.Outline(row, Theme.Accent, "LastUnlocked")];
        // Off until SetAsLastUnlockedLevel turns it on, so a new row doesn't claim to be the last
        // unlocked.
        level.m_LastUnlockedObjects[0]!.SetActive(false);
        return level;
    }

    // A level row's first column: its number over its state mark (upcoming, to collect, done).
    private static Label LevelBadge(RectTransform row, out GameObject?[] states)
    {
        RectTransform badge = row.Add(SeasonViews.Column("Badge", 0));
        badge.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 110;
        Label label = SeasonViews.Text(badge, "Level", "", Theme.HeadingSize, Theme.Text, bold: true);
        // The position is the state number used by the level widgets: 0 upcoming, 1 to collect, 2
        // done. Nothing is hidden here, so the marks all show until a setup picks one.
        states =
        [
            SeasonViews.Text(badge, "Upcoming", "•", Theme.CaptionSize, Theme.TextFaded).GameObject,
            SeasonViews.Text(badge, "ToCollect", "!", Theme.CaptionSize, Theme.Accent, bold: true).GameObject,
            SeasonViews.Text(badge, "Done", "✓", Theme.CaptionSize, Theme.Positive, bold: true).GameObject,
        ];
        return label;
    }

    /// <summary>
    /// Like the player's row but with a single reward slot and no outline for the last unlocked
    /// level. It too comes back without content.
    /// </summary>
    private SeasonPassTeamLevel TeamLevelWidget(RectTransform list, int index)
    {
        RectTransform row = list.Add(CompetitionViews.RaisedRow("TeamLevel" + index, LEVEL_HEIGHT));
        var level = row.GameObject.AddComponent(new SeasonPassTeamLevel());
        level.m_LevelLabel = LevelBadge(row, out level.m_LevelState);
        level.m_Reward = Slot(row, "Reward", UIText.Get(TEAM_TAB_TEXT), Theme.Accent2);
        return level;
    }

    /// <summary>
    /// Builds one reward card: a title, a line with the reward's look and name, and a line with one
    /// object for each state. Only the parts are made here; SeasonPassReward.Setup later picks
    /// which of them show and binds the buttons.
    /// </summary>
    private SeasonPassReward Slot(RectTransform row, string name, string title, Color titleColour)
    {
        RectTransform card = row.Add(SeasonViews.Column(name, Theme.Space1, Theme.Space1));
        card.With(new Image { Color = Theme.Surface, CornerRadius = Theme.RowRadius, RaycastTarget = false });
        // Lets the card grow, so the free and the premium slot share the width the level badge
        // leaves.
        card.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        var slot = card.GameObject.AddComponent(new SeasonPassReward());
        SeasonViews.Text(card, "Title", title, Theme.SmallSize, titleColour, bold: true, align: TextAnchor.MiddleLeft);
        RectTransform line = card.Add(SeasonViews.Row("Line", Theme.BodySize * 1.6f));
        // Added before the reward entry, so a cosmetic's picture stands in front of its name.
        BuildCosmeticContainers(slot, line);
        slot.m_RewardEntry = SeasonViews.Reward(line, "Reward");
        slot.m_RewardEntry.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        // The same label as the entry's own. SeasonPassReward.Setup therefore writes the name of a
        // cosmetic after setting up the entry, and that text is the one that stays.
        slot.m_Label = slot.m_RewardEntry.m_RewardLabel;
        // Also shared with the entry: hiding the image container for a cosmetic hides the entry's
        // icon.
        slot.m_ImageContainer = slot.m_RewardEntry.m_Image?.GameObject;
        RectTransform states = card.Add(SeasonViews.Row("States", 64));
        Label upcoming = SeasonViews.Text(states, "Upcoming", UIText.Get(UPCOMING_TEXT), Theme.SmallSize, Theme.TextFaded, align: TextAnchor.MiddleLeft);
        // Holds the logic of this slot's two buttons, apart from their visible parts in the state
        // row.
        GameObject logic = new(name + "Logic", m_LogicRoot);
        slot.m_CollectButton = CompetitionViews.Button(states, logic, "Collect", UIText.Get(COLLECT_LABEL), Theme.Primary, 0, 64);
        // The button's visible part is the child just added to the row. It must be taken before
        // anything else is added, or the index from the end would point to another object.
        GameObject collect = states.GameObject.Children[^1];
        Label collected = SeasonViews.Text(states, "Collected", UIText.Get(COLLECTED_TEXT), Theme.SmallSize, Theme.Positive, bold: true, align: TextAnchor.MiddleLeft);
        ActionButton lockedButton = CompetitionViews.Button(states, logic, "Locked", UIText.Get(LOCKED_LABEL), Theme.Secondary, 0, 64);
        GameObject locked = states.GameObject.Children[^1];
        slot.m_LockedButtons = [lockedButton];
        // Ordered by the values of SeasonPassRewardState, as Setup shows the container whose index
        // equals the state: 0 upcoming, 1 collect, 2 collected, 3 locked. A new state needs its
        // container at the matching place.
        slot.m_RewardStates =
        [
            new SeasonPassReward.RewardStateContainer { Objects = [upcoming.GameObject] },
            new SeasonPassReward.RewardStateContainer { Objects = [collect] },
            new SeasonPassReward.RewardStateContainer { Objects = [collected.GameObject] },
            new SeasonPassReward.RewardStateContainer { Objects = [locked] },
        ];
        return slot;
    }

    // What a cosmetic reward unlocks, one container per kind, before the reward's name: the badge logo, the
    // colour set and its paint tin, the badge's backing, a livery mark and the player icon in its disc.
    private static void BuildCosmeticContainers(SeasonPassReward slot, RectTransform line)
    {
        const float size = 48;
        RectTransform icon = line.Add(CosmeticBox("TeamIcon", size));
        // Keeps this plain colour until a logo is loaded; the slot then turns the image white so
        // that the sprite shows in its own colours.
        slot.m_TeamIconImage = Views.Fill("Logo", icon.GameObject).With(new Image { Color = Theme.SurfaceRaised, PreserveAspect = true, RaycastTarget = false });
        slot.m_TeamIconContainer = icon.GameObject;
        RectTransform colours = line.Add(SeasonViews.Row("TeamColour", size, 2));
        // 48 * 2.2 gives 105.6, wider than the square boxes because the four colours and the tin
        // stand side by side.
        colours.GetComponent<LayoutElement>()!.PreferredWidth = size * 2.2f;
        // The four blocks take the primary, secondary, tertiary and trim colours in this order,
        // matched by index in ShowCosmetic.
        slot.m_RewardTeamColours = [.. Enumerable.Range(0, 4).Select(i => SeasonViews.Block(colours, "Colour" + i, Theme.Stroke, 16, size, 4))];
        // Kept apart from the four, as every image in this array gets the primary colour.
        slot.m_PaintTinColours = [SeasonViews.Block(colours, "PaintTin", Theme.Stroke, 28, 32, 8)];
        slot.m_TeamColourContainer = colours.GameObject;
        RectTransform background = line.Add(CosmeticBox("TeamBackground", size));
        slot.m_TeamBackgroundBackingImage = Views.Fill("Backing", background.GameObject).With(new Image { Color = Theme.SurfaceRaised, PreserveAspect = true, RaycastTarget = false });
        slot.m_TeamBackgroundContainer = background.GameObject;
        RectTransform livery = line.Add(CosmeticBox("Livery", size));
        // A fixed mark: ShowCosmetic has no case for liveries, so the slot looks the same for each
        // of them.
        Views.Fill("Stripe", livery.GameObject).With(new Image { Color = Theme.Accent2, CornerRadius = 6, RaycastTarget = false });
        slot.m_LiveryContainer = livery.GameObject;
        RectTransform picture = line.Add(CosmeticBox("PlayerIcon", size));
        picture.With(new Image { Circle = true, Color = Theme.SurfaceRaised, RaycastTarget = false });
        // An inset of 48 * 0.12 = 5.76 on each side leaves a rim of the disc around the player
        // icon.
        var helmet = new RectTransform("Helmet") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(size * 0.12f) };
        slot.m_PlayerIconImage = helmet.With(new Image { Color = Theme.TextFaded, PreserveAspect = true, RaycastTarget = false });
        picture.Add(helmet);
        slot.m_ProfilePictureContainer = picture.GameObject;
        // A new slot shows no cosmetic until SetRewardContainer turns on the one of its reward's
        // kind.
        foreach (GameObject? container in new[] { slot.m_TeamIconContainer, slot.m_TeamColourContainer, slot.m_TeamBackgroundContainer, slot.m_LiveryContainer, slot.m_ProfilePictureContainer })
            container?.SetActive(false);
    }

    /// <summary>
    /// The minimum width equals the preferred one, so a long reward name can't squeeze the box.
    /// </summary>
    private static RectTransform CosmeticBox(string name, float size)
    {
        var box = new RectTransform(name) { Size = new System.Numerics.Vector2(size, size) };
        box.With(new LayoutElement { PreferredWidth = size, MinWidth = size, PreferredHeight = size });
        return box;
    }

    /// <summary>
    /// Makes one empty board row and links its parts to the entry component, which needs them to
    /// show a member. The index is only used in the object's name; the place on the board comes
    /// from the order of the calls.
    /// </summary>
    private SeasonPassTeamLeaderboardEntry BoardRow(RectTransform board, int index)
    {
        RectTransform row = board.Add(CompetitionViews.RaisedRow("Member" + index, 80));
        var entry = row.GameObject.AddComponent(new SeasonPassTeamLeaderboardEntry());
        entry.m_PlayerButton = SeasonViews.TapArea(row, "Player");
        entry.m_PositionLabel = SeasonViews.Text(row, "Position", "", Theme.BodySize, Theme.Text, bold: true, width: 80);
        entry.m_PlayerProfile = TeamViews.Picture(row, 64);
        entry.m_PlayerName = SeasonViews.Text(row, "Name", "", Theme.BodySize, Theme.Text, align: TextAnchor.MiddleLeft);
        entry.m_PlayerContribution = SeasonViews.Text(row, "Medals", "", Theme.BodySize, Theme.Money, bold: true, width: 160, align: TextAnchor.MiddleRight);
        // The medal count carries the medal icon's sprite tag; it holds no player text.
        entry.m_PlayerContribution.RichText = true;
        // Hidden until there is a member to show, so unused rows take no space on the board.
        row.GameObject.SetActive(false);
        return entry;
    }
}
