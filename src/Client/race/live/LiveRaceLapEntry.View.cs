/*
 * Builds one lap row of the live race list and stores its changeable parts in fields, so the row
 * can be redrawn without being rebuilt. Create lays out owners, speed bars and assisters, then a
 * state area where three stacked panels, for an incoming lap, a decided lap and a result being
 * played, occupy the same space. The race screen creates one row per lap and on each update calls
 * SetupIncomingLap, SetupPastLap or PlayAnimation on it. A new row starts with the incoming panel
 * visible and the other two hidden. Both ball lanes hold a reference back to the row they belong
 * to.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Live;

public partial class LiveRaceLapEntry
{
    /// <summary>
    /// Used for the row's layout and by the screen's SnapTo to work out the scroll position, so a
    /// row of any other height would make the list stop at the wrong lap. The four bands take 72 +
    /// 48 + 40 + 96 = 256, leaving 44 for the three gaps and the vertical padding.
    /// </summary>
    public const float HEIGHT = 300;
    /// <summary>
    /// Sets both the number of waiting balls created per lane and the width reserved for them, so
    /// the two change together.
    /// </summary>
    public const int BALL_SLOTS = 6;
    public const int NEXT_LAP_TEXT = 9029023;
    public const int LATER_LAP_TEXT = 9029024;
    public const int ASSIST_TEXT = 9029025;
    public const int OPEN_LAP_TEXT = 9029030;
    public const int BEAT_TEXT = 9029015;
    public const int LOST_TEXT = 9029017;

    public GameObject?[] m_PlayerContainer = [];
    public GameObject?[] m_NonPlayerContainer = [];
    public Label? m_LapLabel;
    public GameObject? m_ButtonContainer;
    public ActionButton?[] m_LapButtons = [];
    public ActionButton? m_UnselectedButton;
    /// <summary>
    /// The two bars stand side by side and fill in opposite directions, so both grow outward from
    /// the middle of the row and their lengths can be compared.
    /// </summary>
    public Slider? m_ContributionSlider;
    public Slider? m_RivalSlider;

    public UIProfilePicture?[] m_PlayerProfiles = [];
    public UIProfilePicture?[] m_Player2Profiles = [];
    public Label? m_PlayerNameLabel;
    public Label? m_Player2NameLabel;
    public Label? m_PlayerContributionLabel;
    public GameObject?[] m_PlayerAssistObjects = [];
    public UIProfilePicture?[] m_PlayerAssistProfiles = [];
    public Label? m_PlayerAssistNameLabel;
    public Image?[] m_PlayerColoredImages = [];
    public Label? m_PlayerAssistersLabel;
    public GameObject? m_PlayerOvertakesContainer;
    public Label? m_PlayerOvertakesCounter;

    public UIProfilePicture?[] m_RivalProfiles = [];
    public UIProfilePicture?[] m_Rival2Profiles = [];
    public Label? m_RivalNameLabel;
    public Label? m_Rival2NameLabel;
    public Label? m_RivalContributionLabel;
    public GameObject?[] m_RivalAssistObjects = [];
    public UIProfilePicture?[] m_RivalAssistProfiles = [];
    public Label? m_RivalAssistNameLabel;
    public Image?[] m_RivalColoredImages = [];
    public Label? m_RivalAssistersLabel;
    public GameObject? m_RivalOvertakesContainer;
    public Label? m_RivalOvertakesCounter;

    public GameObject? m_PastLapContainer;
    /// <summary>
    /// Create points this at the same star as m_PerfectLapContainer, so the two fields cannot be
    /// switched independently.
    /// </summary>
    public GameObject? m_BestLapContainer;
    public GameObject?[] m_PlayerBeatsRivalContainers = [];
    public GameObject?[] m_RivalBeatsPlayerContainers = [];
    public GameObject? m_PerfectLapContainer;
    public GameObject? m_RivalPerfectLapContainer;
    public Label? m_Player1Results;
    public Label? m_Player2Results;
    public Label?[] m_PlayerPointsScoredLabels = [];
    public Label?[] m_RivalPointsScoredLabels = [];

    public GameObject? m_IncomingLapContainer;
    /// <summary>
    /// Shown in turn with m_DisableNextLapContainer. UpdateLaps marks just the first undecided lap
    /// as next: with 3 laps decided, index 3 is the next lap and the rows after it are later ones.
    /// </summary>
    public GameObject? m_NextLapContainer;
    public GameObject? m_DisableNextLapContainer;
    public Label? m_NextLapTimer;

    /// <summary>
    /// The lanes, the shooter's name and the points of the hit all sit inside this container, so
    /// switching it off clears the whole animation from the row.
    /// </summary>
    public GameObject? m_ResultAnimationContainer;
    public GameObject? m_ResultPlayerContainer;
    public LiveRaceResultAnimator? m_ResultPlayerAnimator;
    public GameObject? m_ResultRivalContainer;
    public LiveRaceResultAnimator? m_ResultRivalAnimator;
    public UIProfilePicture?[] m_AnimationProfiles = [];
    public Label? m_AnimationNameLabel;
    public Label? m_HitPointsLabel;
    public GameObject?[] m_Balls = [];
    public GameObject?[] m_RivalBalls = [];

    /// <summary>A row in the theme: owners and lap on top, the speed bars, the assisters, then the lap's state.</summary>
    public static LiveRaceLapEntry Create(RectTransform node)
    {
        node.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = true });
        node.With(new VerticalLayoutGroup { Padding = new RectOffset(Theme.Space3, Theme.Space2), Spacing = Theme.Space1, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        // Minimum and preferred height are equal so that the list's layout cannot squeeze a row
        // when many are stacked.
        node.With(new LayoutElement { PreferredHeight = HEIGHT, MinHeight = HEIGHT });
        // Created detached and passed through the builders, which fill its fields. It joins the
        // node only at the end, so nothing in between may rely on the entry having a GameObject.
        var e = new LiveRaceLapEntry();
        GameObject logic = new("Buttons", node.GameObject);

        RectTransform top = node.Add(SeasonViews.Row("Owners", 72));
        // The name columns are flexible and the lap label has a fixed width, so long names use up
        // the spare room without squeezing the label between them.
        top.Add(Names("PlayerNames", TextAnchor.MiddleLeft, out e.m_PlayerNameLabel, out e.m_Player2NameLabel));
        e.m_LapLabel = SeasonViews.Text(top, "Lap", "", Theme.CaptionSize, Theme.TextSecondary, bold: true, width: 130);
        top.Add(Names("RivalNames", TextAnchor.MiddleRight, out e.m_RivalNameLabel, out e.m_Rival2NameLabel));

        RectTransform bars = node.Add(SeasonViews.Row("Speed", 48, Theme.Space1));
        e.m_PlayerOvertakesContainer = RaceDetailsScreen.Badge(bars, "PlayerOvertakes", Theme.Accent, out e.m_PlayerOvertakesCounter);
        e.m_PlayerContributionLabel = SeasonViews.Text(bars, "PlayerSpeed", "", Theme.BodySize, Theme.Text, bold: true, width: 150, align: TextAnchor.MiddleLeft);
        // Lets markup inside the speed string be rendered instead of printed as plain characters;
        // the rival's label needs the same setting.
        e.m_PlayerContributionLabel.RichText = true;
        // The out parameter hands back the bar's fill image, kept in m_PlayerColoredImages so the
        // fill can be recoloured without searching the hierarchy.
        e.m_ContributionSlider = RaceDetailsScreen.Bar(bars, "PlayerBar", Theme.Accent, Slider.SliderDirection.RightToLeft, out Image ownFill);
        e.m_RivalSlider = RaceDetailsScreen.Bar(bars, "RivalBar", Theme.Accent2, Slider.SliderDirection.LeftToRight, out Image rivalFill);
        e.m_PlayerColoredImages = [ownFill];
        e.m_RivalColoredImages = [rivalFill];
        e.m_RivalContributionLabel = SeasonViews.Text(bars, "RivalSpeed", "", Theme.BodySize, Theme.Text, bold: true, width: 150, align: TextAnchor.MiddleRight);
        e.m_RivalContributionLabel.RichText = true;
        e.m_RivalOvertakesContainer = RaceDetailsScreen.Badge(bars, "RivalOvertakes", Theme.Accent2, out e.m_RivalOvertakesCounter);

        RectTransform assist = node.Add(SeasonViews.Row("Assisters", 40, Theme.Space1));
        // Each team's assisters get a half of their own, so a team without any can be hidden as a
        // unit. The names are aligned outward, which keeps them on their team's side even if the
        // other half gives up its width.
        RectTransform ownAssist = assist.Add(SeasonViews.Row("PlayerAssist", 40, Theme.Space1));
        ownAssist.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        e.m_PlayerAssistNameLabel = SeasonViews.Text(ownAssist, "Name", "", Theme.SmallSize, Theme.TextSecondary, align: TextAnchor.MiddleLeft);
        e.m_PlayerAssistersLabel = SeasonViews.Text(ownAssist, "More", "", Theme.SmallSize, Theme.Accent, bold: true, width: 56);
        e.m_PlayerAssistObjects = [ownAssist.GameObject];
        RectTransform rivalAssist = assist.Add(SeasonViews.Row("RivalAssist", 40, Theme.Space1));
        rivalAssist.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        e.m_RivalAssistersLabel = SeasonViews.Text(rivalAssist, "More", "", Theme.SmallSize, Theme.Accent2, bold: true, width: 56);
        e.m_RivalAssistNameLabel = SeasonViews.Text(rivalAssist, "Name", "", Theme.SmallSize, Theme.TextSecondary, align: TextAnchor.MiddleRight);
        e.m_RivalAssistObjects = [rivalAssist.GameObject];

        // The lap's state: one of three panels in the same place.
        var state = new RectTransform("State");
        // The height is fixed and the node has no layout group: the panels stretch over it and
        // overlap, so swapping one for another never changes the height of the row.
        state.With(new LayoutElement { PreferredHeight = 96, MinHeight = 96 });
        node.Add(state);
        // Only the incoming panel has buttons, which is why it alone is given the logic object.
        // The other two builders hide their panel as their last step.
        BuildIncoming(e, state, logic);
        BuildPast(e, state);
        BuildAnimation(e, state);

        // A frame around the whole row. It must ignore layout, or the vertical group would stack
        // it as a fifth band instead of letting it stretch over the others.
        var own = new RectTransform("PlayersLap") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        // The frame is added last and lies over the row's buttons; as a raycast target it would
        // swallow the taps meant for them.
        own.With(new Image { Color = Color.Clear, CornerRadius = Theme.RowRadius, OutlineWidth = 4, OutlineColor = Theme.Accent, RaycastTarget = false });
        own.With(new LayoutElement { IgnoreLayout = true });
        node.Add(own);
        e.m_PlayerContainer = [own.GameObject];
        // Hidden at first because ownership is known only when the row is drawn: UpdateLaps passes
        // ownLap as true when the current user is the lap's Owner1 on the player's team.
        own.GameObject.SetActive(false);
        node.GameObject.AddComponent(e);
        return e;
    }

    private static void BuildIncoming(LiveRaceLapEntry e, RectTransform state, GameObject logic)
    {
        // Both the next-lap and later-lap texts are left active here, so a row shows the two
        // together until its first setup picks one.
        RectTransform incoming = Panel(state, "Incoming");
        e.m_IncomingLapContainer = incoming.GameObject;
        RectTransform next = incoming.Add(SeasonViews.Row("NextLap", 96));
        // This row and the later-lap row are both flexible, so whichever is visible fills the free
        // width and keeps the buttons at the far end of the panel.
        next.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        SeasonViews.Text(next, "Label", UIText.Get(NEXT_LAP_TEXT), Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.MiddleLeft);
        e.m_NextLapTimer = SeasonViews.Text(next, "Timer", "", Theme.SubheadingSize, Theme.Accent, bold: true, width: 200);
        e.m_NextLapContainer = next.GameObject;
        RectTransform later = incoming.Add(SeasonViews.Row("LaterLap", 96));
        later.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        SeasonViews.Text(later, "Label", UIText.Get(LATER_LAP_TEXT), Theme.CaptionSize, Theme.TextFaded, align: TextAnchor.MiddleLeft);
        e.m_DisableNextLapContainer = later.GameObject;

        ActionButton open = ActionButton.Create(logic, "OpenLapButton", UIText.Get(OPEN_LAP_TEXT));
        e.m_LapButtons = [open];
        // The open button is wrapped in a container so it can be hidden without touching the
        // assist button, which sits directly in the panel. The container's preferred width equals
        // the button's 300.
        RectTransform buttons = incoming.Add(SeasonViews.Row("LapButtons", 96));
        buttons.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 300;
        SeasonViews.Button(buttons, "OpenLap", Theme.Primary, open, 300, 96);
        e.m_ButtonContainer = buttons.GameObject;
        e.m_UnselectedButton = ActionButton.Create(logic, "UnselectedButton", UIText.Get(ASSIST_TEXT));
        SeasonViews.Button(incoming, "Assist", Theme.Secondary, e.m_UnselectedButton, 300, 96);
    }

    private static void BuildPast(LiveRaceLapEntry e, RectTransform state)
    {
        RectTransform past = Panel(state, "Past");
        e.m_PastLapContainer = past.GameObject;
        e.m_PlayerPointsScoredLabels = [SeasonViews.Text(past, "PlayerPoints", "", Theme.HeadingSize, Theme.Accent, bold: true, width: 110)];
        // The player's team ran a perfect lap: a star beside its points.
        e.m_PerfectLapContainer = SeasonViews.Text(past, "PerfectLap", "★", Theme.SubheadingSize, Theme.Money, bold: true, width: 40).GameObject;
        // An alias, not a second star: setting either field active or inactive changes the same
        // object, so whichever is written last decides.
        e.m_BestLapContainer = e.m_PerfectLapContainer;
        RectTransform middle = past.Add(SeasonViews.Column("Middle", 0));
        middle.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        // Both outcomes are built with their final wording, from the player's point of view, so
        // drawing a result means switching objects rather than writing text. Being separate, they
        // can also both be off.
        Label beat = SeasonViews.Text(middle, "Beat", UIText.Get(BEAT_TEXT), Theme.CaptionSize, Theme.Positive, bold: true);
        Label lost = SeasonViews.Text(middle, "Lost", UIText.Get(LOST_TEXT), Theme.CaptionSize, Theme.Negative, bold: true);
        e.m_PlayerBeatsRivalContainers = [beat.GameObject];
        e.m_RivalBeatsPlayerContainers = [lost.GameObject];
        e.m_Player1Results = SeasonViews.Text(middle, "Owner1", "", Theme.SmallSize, Theme.TextSecondary);
        e.m_Player2Results = SeasonViews.Text(middle, "Owner2", "", Theme.SmallSize, Theme.TextSecondary);
        // Mirrors the player's side: stars next to the middle column, points at the outer edges.
        e.m_RivalPerfectLapContainer = SeasonViews.Text(past, "RivalPerfectLap", "★", Theme.SubheadingSize, Theme.Money, bold: true, width: 40).GameObject;
        e.m_RivalPointsScoredLabels = [SeasonViews.Text(past, "RivalPoints", "", Theme.HeadingSize, Theme.Accent2, bold: true, width: 110)];
        past.GameObject.SetActive(false);
    }

    private static void BuildAnimation(LiveRaceLapEntry e, RectTransform state)
    {
        RectTransform animation = Panel(state, "ResultAnimation");
        e.m_ResultAnimationContainer = animation.GameObject;
        e.m_AnimationNameLabel = SeasonViews.Text(animation, "Shooter", "", Theme.CaptionSize, Theme.Text, bold: true, width: 220, align: TextAnchor.MiddleLeft);
        // Each team has its own lane, with its own animator and balls, writing to the same row.
        // Both are flexible, so with one lane hidden the other takes the full width.
        e.m_ResultPlayerContainer = Lane(animation, "PlayerLane", Theme.Accent, e, out e.m_ResultPlayerAnimator, out e.m_Balls);
        e.m_ResultRivalContainer = Lane(animation, "RivalLane", Theme.Accent2, e, out e.m_ResultRivalAnimator, out e.m_RivalBalls);
        e.m_HitPointsLabel = SeasonViews.Text(animation, "HitPoints", "", Theme.HeadingSize, Theme.Money, bold: true, width: 100);
        animation.GameObject.SetActive(false);
    }

    // A lane the ball flies along, with the waiting balls lined up at its start.
    private static GameObject Lane(RectTransform parent, string name, Color colour, LiveRaceLapEntry row, out LiveRaceResultAnimator animator, out GameObject?[] balls)
    {
        var lane = new RectTransform(name);
        lane.With(new Image { Color = Theme.Surface, CornerRadius = Theme.PillRadius, RaycastTarget = false });
        lane.With(new LayoutElement { FlexibleWidth = 1, PreferredHeight = 64, MinHeight = 64 });
        // Added to the lane first so it lies beneath the balls, and fully transparent so it is
        // invisible until the animator raises its alpha.
        var flash = new RectTransform("Flash") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        Image flashImage = flash.With(new Image { Color = colour.WithAlpha(0), CornerRadius = Theme.PillRadius, RaycastTarget = false });
        lane.Add(flash);
        // Each slot is allowed 28, a 24 ball plus the 4 spacing, giving 6 * 28 = 168. The balls
        // really need 6 * 24 + 5 * 4 = 164, so they fit with a little to spare.
        var waiting = new RectTransform("Waiting") { Anchors = AnchorPreset.Left, Size = new Vector2(BALL_SLOTS * 28, 24), AnchoredPosition = new Vector2(16, 0) };
        waiting.With(new HorizontalLayoutGroup { Spacing = 4, ChildAlignment = TextAnchor.MiddleLeft, ControlChildWidth = false, ControlChildHeight = false, ChildForceExpandWidth = false, ChildForceExpandHeight = false });
        lane.Add(waiting);
        balls = new GameObject?[BALL_SLOTS];
        for (int k = 0; k < BALL_SLOTS; k++)
        {
            var slot = new RectTransform("Ball" + k) { Size = new Vector2(24, 24) };
            slot.With(new Image { Circle = true, Color = colour.WithAlpha(0.6f), RaycastTarget = false });
            waiting.Add(slot);
            balls[k] = slot.GameObject;
            // Slots start hidden, so a lane shows just the balls that are switched on for the lap
            // being played. Index 0 is the leftmost one.
            slot.GameObject.SetActive(false);
        }
        // The moving ball is a child of the lane, not of the waiting group, whose layout would
        // otherwise pull it back into line whenever it ran.
        var ball = new RectTransform("Ball") { Anchors = AnchorPreset.Center, Size = new Vector2(44, 44) };
        Image ballImage = ball.With(new Image { Circle = true, Color = colour, RaycastTarget = false });
        lane.Add(ball);
        // Comes after the ball and flash are built because it is handed both, along with the row
        // and the lane's colour at full strength.
        animator = lane.With(new LiveRaceResultAnimator { m_LiveRaceLap = row, m_Ball = ball, m_BallImage = ballImage, m_Flash = flashImage, m_BallColour = colour });
        parent.Add(lane);
        return lane.GameObject;
    }

    private static RectTransform Panel(RectTransform state, string name)
    {
        // Stretching with zero insets makes each panel cover the state area exactly. Children are
        // forced to full height but not to full width, so only those marked flexible widen.
        var panel = new RectTransform(name) { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        HorizontalLayoutGroup row = panel.With(new HorizontalLayoutGroup { Spacing = Theme.Space2, ChildAlignment = TextAnchor.MiddleCenter, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = true });
        // Given the panel's layout group so that right-to-left handling can work on the order of
        // the children; with ReverseScale off the panel is not flipped by its scale, which would
        // mirror the text too.
        panel.With(new UIRtlOverride { ReverseScale = false, HorizontalLayout = row });
        state.Add(panel);
        return panel;
    }

    /// <summary>
    /// Returns the column for the caller to place and hands the two labels out separately, so
    /// Create can store them straight into the fields of either team. The second owner's line is
    /// smaller and stays blank until it is set.
    /// </summary>
    private static RectTransform Names(string name, TextAnchor align, out Label first, out Label second)
    {
        RectTransform names = SeasonViews.Column(name, 0);
        names.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        first = SeasonViews.Text(names, "Owner1", "", Theme.BodySize, Theme.Text, bold: true, align: align);
        second = SeasonViews.Text(names, "Owner2", "", Theme.SmallSize, Theme.TextSecondary, align: align);
        return names;
    }
}
