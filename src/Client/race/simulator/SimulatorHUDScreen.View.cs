/*
 * Builds the simulator roll screen's object tree in code. BuildView lays a full-screen column and
 * creates the button logic, then adds the leaderboard card, the table with the cards and result,
 * the shortcuts, the controls and the roll buttons from top to bottom. The private helpers each
 * build one piece and store the labels, animator and objects that change later in the screen's
 * fields, through which the class's other half fills them on entering, on clock ticks and after
 * rolls. The buttons must exist before the helpers run, since those attach their visuals to them.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Simulator;

public partial class SimulatorHUDScreen
{
    public const int TITLE_TEXT = 9063001;
    public const int STANDINGS_TEXT = 9063002;
    public const int DEALS_TEXT = 9063003;
    public const int TIME_LEFT_TEXT = 9063004;
    public const int RANK_UP_TEXT = 9063005;
    /// <summary>
    /// Height handed to each leaderboard row as it is built.
    /// </summary>
    private const float LEADERBOARD_ROW = 80;
    /// <summary>
    /// Length of the rank-up clip and the time of its last keys, so changing it moves the moment
    /// the pill disappears but leaves the opening pop as quick as before.
    /// </summary>
    private const float RANK_UP_SECONDS = 1.4f;

    /// <summary>
    /// Needs a root that already carries a RectTransform. The base version is not called, so the
    /// shared buttons, such as roll, back and gifts, are created here too.
    /// </summary>
    public override void BuildView(GameObject root)
    {
        RectTransform rootRt = root.GetComponent<RectTransform>()!;
        rootRt.With(new Image { Color = Theme.Background, RaycastTarget = false });
        RectTransform page = rootRt.Add(Views.Fill("Page"));
        // Children get the full width but not extra height by force; spare height goes to those
        // asking for it with FlexibleHeight, as the table does.
        page.With(new VerticalLayoutGroup
        {
            Padding = new RectOffset(Theme.ScreenPadding, NavigationLooks.TOP_BAR_HEIGHT + Theme.Space3, Theme.ScreenPadding, Theme.Space3),
            Spacing = Theme.Space2,
            ChildAlignment = TextAnchor.UpperCenter,
            ControlChildWidth = true,
            ControlChildHeight = true,
            ChildForceExpandWidth = true,
            ChildForceExpandHeight = false,
        });
        // The button components live on their own object, apart from the visuals that use them.
        // LeaderboardCard and SimulatorShortcutsRow take m_AllEntriesButton, m_DealsButton and
        // m_OpenGiftsButton as non-null, so moving this block below them would hand over nulls.
        // OnStart attaches the standings and deals listeners later.
        GameObject logic = new("ButtonLogic", root);
        m_RollButton = ActionButton.Create(logic, "RollButton", "");
        m_BackButton = ActionButton.Create(logic, "BackButton", UIText.Get(BACK_TEXT));
        m_OpenGiftsButton = ActionButton.Create(logic, "GiftsButton");
        m_AllEntriesButton = ActionButton.Create(logic, "AllEntriesButton", UIText.Get(STANDINGS_TEXT));
        m_DealsButton = ActionButton.Create(logic, "DealsButton");
        m_EnergyAdButton = ActionButton.Create(logic, "EnergyAdButton");
        m_AutoButton = ActionButton.Create(logic, "AutoButton");
        m_MultiplierButton = ActionButton.Create(logic, "MultiplierButton");

        page.Add(LeaderboardCard());
        RectTransform table = page.Add(new RectTransform("Table"));
        // The table absorbs the height the other rows leave, yet asks for at least the cards'
        // height plus 40.
        table.With(new LayoutElement { FlexibleHeight = 1, MinHeight = CARD_HEIGHT + 40 });
        table.Add(CardsArea());
        RectTransform result = table.Add(ResultPanel());
        // The leaderboard takes the room above the cards, so the result shows over the cards' foot.
        result.AnchoredPosition = new System.Numerics.Vector2(0, Theme.Space2);
        // Parented to the result panel rather than the table, so the mark is placed relative to
        // the panel and goes with it.
        result.Add(X2Mark());
        page.Add(SimulatorShortcutsRow());
        page.Add(ControlsRow());
        page.Add(RollButtonsRow());
    }

    // The title with the time left and the way to the full standings, then six rows around the player.
    private RectTransform LeaderboardCard()
    {
        RectTransform card = Views.Card("Leaderboard", 0);
        card.Anchors = AnchorPreset.Stretch;
        // Views.Card already brings a column layout, so it is adjusted here instead of adding a
        // second one.
        VerticalLayoutGroup column = card.GameObject.GetComponent<VerticalLayoutGroup>()!;
        column.Spacing = 6;
        column.Padding = new RectOffset(Theme.Space3);
        RectTransform top = Row("Top", 72);
        card.Add(top);
        ThemeLabel title = LabelIn(top, "Title", Theme.SubheadingSize, Theme.Text, bold: true, TextAnchor.MiddleLeft);
        title.Text = UIText.Get(TITLE_TEXT);
        title.WordWrap = false;
        // The title takes the slack in the row, which pushes the time and the standings button to
        // the right.
        title.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        ThemeLabel timeTag = LabelIn(top, "TimeTag", Theme.SmallSize, Theme.TextSecondary, align: TextAnchor.MiddleRight);
        timeTag.Text = UIText.Get(TIME_LEFT_TEXT);
        timeTag.WordWrap = false;
        m_SimulatorEndTime = LabelIn(top, "EndTime", Theme.BodySize, Theme.Accent2, bold: true, TextAnchor.MiddleRight);
        m_SimulatorEndTime.WordWrap = false;
        // A set width keeps the neighbours from shifting as UpdateRaceClock rewrites the countdown
        // each time its seconds change.
        m_SimulatorEndTime.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 190;
        RectTransform standings = Views.Button("AllEntries", Theme.Secondary, m_AllEntriesButton!, height: 64);
        LayoutElement standingsLayout = standings.GameObject.GetComponent<LayoutElement>()!;
        standingsLayout.FlexibleWidth = 0;
        standingsLayout.PreferredWidth = 230;
        // The label is looked up by its object name. If that name no longer matches, the styling
        // is skipped silently and the button keeps its default text size and wrapping.
        if (standings.GameObject.Find("AllEntriesLabel")?.GetComponent<ThemeLabel>() is { } standingsLabel)
        {
            standingsLabel.FontSize = Theme.CaptionSize;
            standingsLabel.WordWrap = false;
        }
        top.Add(standings);
        card.Add(FieldEntry());

        var rows = new RectTransform("Rows");
        rows.With(new VerticalLayoutGroup
        {
            Spacing = 6, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false,
        });
        card.Add(rows);
        // The board sits on the card and holds a reference back to this screen; the screen in turn
        // passes it m_Leaderboard whenever the rows need laying out.
        var board = card.With(new SimulatorSpeedLeaderboard { m_SimulatorScreen = this });
        for (int r = 0; r < SimulatorSpeedLeaderboard.ROWS; r++)
            board.m_Entries[r] = SimulatorSpeedLeaderboardEntry.Build(rows, "Row" + r, LEADERBOARD_ROW);
        // The edge of the next better bracket: a thin money-coloured rule among the rows.
        var separator = new RectTransform("Separator");
        separator.With(new Image { Color = Theme.Money.WithAlpha(0.8f), CornerRadius = Theme.PillRadius, RaycastTarget = false });
        separator.With(new LayoutElement { PreferredHeight = 4, MinHeight = 4 });
        // Shares the rows' layout group, so its place among the siblings decides which rows it
        // divides. Between two rows it widens their gap from 6 to 6 + 4 + 6 = 16.
        rows.Add(separator);
        board.m_SeparatorObject = separator.GameObject;
        m_SimulatorSpeedLeaderboard = board;
        card.Add(RankUpNotice());
        return card;
    }

    // The player's club and the player's speed in this event, on one line under the title.
    private RectTransform FieldEntry()
    {
        RectTransform row = Row("Field", 52, Theme.Space3);
        // Only the team, owner and speed labels are wired; position, badge, picture and highlights
        // stay null. EnterRollScreen therefore fills it through the Setup without a position, and
        // after a roll's count only UpdateSpeed is called.
        var entry = row.With(new TeamSpeedLeaderboardEntry());
        ThemeLabel team = LabelIn(row, "Team", Theme.CaptionSize, Theme.TextSecondary, bold: true, TextAnchor.MiddleLeft);
        team.WordWrap = false;
        team.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        ThemeLabel owner = LabelIn(row, "Owner", Theme.CaptionSize, Theme.Text, align: TextAnchor.MiddleRight);
        owner.WordWrap = false;
        owner.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        ThemeLabel speed = LabelIn(row, "Speed", Theme.BodySize, Theme.Accent, bold: true, TextAnchor.MiddleRight);
        speed.WordWrap = false;
        speed.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 170;
        entry.m_TeamNameLabel = team;
        entry.m_OwnerLabel = owner;
        entry.m_PerformanceLabel = speed;
        m_FieldLeaderboardEntry = entry;
        return row;
    }

    // "▲ 2 places": pops over the card's corner and fades when the player moves up.
    private RectTransform RankUpNotice()
    {
        // The 150 is half the width of 300: the offset places the centre, so the right edge ends
        // Space3 inside the card.
        var notice = new RectTransform("RankUp") { Anchors = AnchorPreset.TopRight, Size = new Vector2(300, 64), AnchoredPosition = new Vector2(-Theme.Space3 - 150, -120) };
        // Without this the card's column would treat the notice as another row and push its
        // content about.
        notice.With(new LayoutElement { IgnoreLayout = true });
        // The visible part is a child so that the animator, on the parent, stays active while the
        // pill is switched off. The clips find it by the name "Pill", so the two must match.
        var pill = new RectTransform("Pill") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        pill.With(new Image { Color = Theme.Positive, CornerRadius = Theme.PillRadius, RaycastTarget = false });
        notice.Add(pill);
        ThemeLabel caption = LabelIn(pill, "Caption", Theme.CaptionSize, Theme.Background, bold: true, TextAnchor.MiddleLeft);
        caption.Text = "▲ " + UIText.Get(RANK_UP_TEXT);
        caption.WordWrap = false;
        RectTransform captionRt = caption.GameObject.GetComponent<RectTransform>()!;
        captionRt.Anchors = AnchorPreset.Stretch;
        captionRt.Insets = new RectOffset(Theme.Space3, 80, 0, 0);
        m_RankUpLabel = LabelIn(pill, "Places", Theme.SubheadingSize, Theme.Background, bold: true, TextAnchor.MiddleRight);
        m_RankUpLabel.RichText = false;
        RectTransform placesRt = m_RankUpLabel.GameObject.GetComponent<RectTransform>()!;
        placesRt.Anchors = AnchorPreset.Stretch;
        placesRt.Insets = new RectOffset(0, Theme.Space3, 0, 0);

        // The pill appears at 60% size, overshoots to 108% at 0.16 s, settles at 100% by 0.28 s,
        // holds, and is deactivated at 1.4 s.
        var show = new AnimationClip(RANK_UP_TRIGGER, RANK_UP_SECONDS);
        show.Active("Pill", (0, true), (RANK_UP_SECONDS, false))
            .Scale("Pill", (0, 0.6f), (0.16f, 1.08f), (0.28f, 1f), (RANK_UP_SECONDS, 1f));
        var rest = new AnimationClip("Rest", 0.01f);
        rest.Active("Pill", (0, false));
        m_RankUpAnimator = notice.With(new Animator());
        m_RankUpAnimator.AddState("Rest", rest);
        m_RankUpAnimator.AddState(RANK_UP_TRIGGER, show);
        // The null source lets the trigger start the clip from whichever state is current, and
        // AllowSelf restarts it when another rank-up comes while the notice is still showing.
        m_RankUpAnimator.AddTransition(null, RANK_UP_TRIGGER).OnTrigger(RANK_UP_TRIGGER).AllowSelf();
        // Exit time is a fraction of the clip, so 1 means after it has played through.
        m_RankUpAnimator.AddTransition(RANK_UP_TRIGGER, "Rest").AfterExitTime(1);
        m_Animators.Add(m_RankUpAnimator);
        // Hidden from the start, so the notice cannot show before the animator first applies a
        // state.
        pill.GameObject.SetActive(false);
        return notice;
    }

    private const float X2_TIP_WIDTH = 300;

    // The "x2" of XP results with its note, over the result panel's corner.
    private RectTransform X2Mark()
    {
        // As with the rank-up notice, 52 is half the width of 104, leaving the right edge Space3
        // inside the panel.
        var mark = new RectTransform("X2") { Anchors = AnchorPreset.TopRight, Size = new Vector2(104, 56), AnchoredPosition = new Vector2(-Theme.Space3 - 52, 28) };
        mark.With(new Image { Color = Theme.XP, CornerRadius = Theme.PillRadius, RaycastTarget = false });
        ThemeLabel x2 = LabelIn(mark, "Text", Theme.CaptionSize, Theme.Text, bold: true);
        x2.Text = "x2";
        RectTransform x2Rt = x2.GameObject.GetComponent<RectTransform>()!;
        x2Rt.Anchors = AnchorPreset.Stretch;
        x2Rt.Insets = new RectOffset(0);
        // A child of the mark, so the note shows only while the mark does. Its text is set by
        // UpdateSimulatorBonus on entering the screen.
        m_BonusTooltipLabel = LabelIn(mark, "Tooltip", Theme.SmallSize, Theme.XP, align: TextAnchor.MiddleRight);
        m_BonusTooltipLabel.WordWrap = false;
        // A long translation shrinks to its room rather than running out of it.
        m_BonusTooltipLabel.FontSizeMax = Theme.SmallSize;
        m_BonusTooltipLabel.FontSizeMin = Theme.SmallSize * 0.7f;
        m_BonusTooltipLabel.AutoSize = true;
        RectTransform tipRt = m_BonusTooltipLabel.GameObject.GetComponent<RectTransform>()!;
        // In the panel's lower right, ending at the pill's right edge: under the pill and the amount's line, right
        // of the result's kind.
        tipRt.Anchors = AnchorPreset.Top;
        tipRt.Size = new Vector2(X2_TIP_WIDTH, 40);
        // Measured from the mark's centre: 52 - 300 / 2 = -98 for the tip's centre, so its right
        // edge lies at -98 + 150 = 52, half the mark's width of 104. Changing X2_TIP_WIDTH keeps
        // that edge; changing the mark's width requires a new 52.
        tipRt.AnchoredPosition = new Vector2(52 - X2_TIP_WIDTH / 2, 84);
        // ShowResult turns the mark on for the XP and XP_Plus dice and off for others; HideResult
        // turns it off again.
        m_ResultX2Object = mark.GameObject;
        mark.GameObject.SetActive(false);
        return mark;
    }

    private RectTransform SimulatorShortcutsRow()
    {
        RectTransform row = Row("Shortcuts", 104, Theme.Space3);
        row.Add(RoundButton("Gifts", "★", m_OpenGiftsButton!));
        RectTransform deals = Views.Button("Deals", Theme.Secondary, m_DealsButton!, height: 104);
        // The deals button was created without a label, so its text is set here with the icon in
        // front.
        m_DealsButton!.Label = "⚡ " + UIText.Get(DEALS_TEXT);
        LayoutElement dealsLayout = deals.GameObject.GetComponent<LayoutElement>()!;
        dealsLayout.FlexibleWidth = 0;
        dealsLayout.PreferredWidth = 260;
        row.Add(deals);
        var gap = new RectTransform("Gap");
        // An empty stretch that takes the spare width, keeping gifts and deals on the left and the
        // energy advert at the right end.
        gap.With(new LayoutElement { FlexibleWidth = 1 });
        row.Add(gap);
        row.Add(EnergyAdButton());
        return row;
    }
}
