/*
 * Builds the season screen's licence race cards, picks one of four looks for each from the
 * tutorial manager's answers, and carries out a card's two actions. CreateCards makes the cards
 * hidden; SetupAll later shows them and binds each to the race at its own list position through
 * Setup, which ends in Refresh. Refresh recomputes the state and rewrites the whole card from live
 * data, so it is what to call after a change of progress or licence. The enter button hands the
 * manager's current race to the roll screen. The collect button calls the cloud function, applies
 * its reply and then refreshes the cards through the season screen.
 */
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tutorial;

/// <summary>
/// A licence race's card on the season screen: enter the race while its scripted rolls remain, collect its rewards
/// (and the licence) once they are made, and a finished or locked look otherwise.
/// </summary>
public class TutorialRaceWidget : Component
{
    /// <summary>
    /// The values double as indexes into m_StateObjects, so a new or reordered state needs the same
    /// change in the array that Create fills.
    /// </summary>
    public enum TutorialRaceState
    {
        Enter = 0,
        Collect = 1,
        Finished = 2,
        Locked = 3,
    }

    /// <summary>
    /// The licence number comes from the manager's current race, not from the card's index.
    /// </summary>
    public class ClaimTutorialRaceRewardsRequest
    {
        public int LicenseType;
    }

    /// <summary>
    /// The rewards are paid into the user data, and LicenseType then overwrites the licence in the
    /// local profile.
    /// </summary>
    public class ClaimTutorialRaceRewardsResponse
    {
        public ApplyRewardResponse? RewardsResponse;
        public int LicenseType;
    }

    public const string CLAIM_LICENSE_RACE_REWARDS = FunctionNames.TUTORIAL_CLAIM_LICENSE_RACE_REWARDS;
    public const int FINISH_POSITION_TEXT = 8000381;
    public const int ENTER_TEXT = 9061001;
    public const int FINISHED_TEXT = 9061002;
    public const int LOCKED_TEXT = 9061003;
    public const int RACE_NUMBER_TEXT = 9061004;
    public const int REWARD_ENTRIES = 3;
    public const int CARDS = 3;
    private const float RACE_IMAGE_HEIGHT = 96, PICTURE_SIZE = 88, RACE_TRACK_CHEQUER_X = 180;

    public Label?[] m_FinishedPositionLabel = [];
    public UIRewardEntry?[] m_Rewards = [];
    public ActionButton? m_CollectRewardsButton;
    /// <summary>
    /// One row per state, in the order of TutorialRaceState; Refresh leaves just the row of the
    /// current state active.
    /// </summary>
    public GameObject?[] m_StateObjects = [];
    /// <summary>The fixture and goal rows: a finished or locked card folds to its licence and its state.</summary>
    public GameObject?[] m_DetailObjects = [];
    public ActionButton? m_EnterTutorialRaceButton;
    public Image? m_TutorialLicenseBadgeImage;
    public Label? m_RaceTrackLabel;
    public Label? m_RaceNumberLabel;
    public Label? m_PlayerNameLabel;
    public Label? m_PlayerTeamLabel;
    public Label? m_RivalNameLabel;
    public Label? m_RivalTeamLabel;
    public Image? m_RaceImage;

    /// <summary>The track drawn in the race picture's place while the circuit has no slim picture of its own.</summary>
    public RaceTrackGraphic? m_RaceTrack;
    public UIProfilePicture? m_PlayerPicture;
    public UIProfilePicture? m_RivalPicture;
    public TutorialRaceState m_State;
    public SeasonsData.RaceData? m_TutorialRaceData;
    public TutorialRacesScriptableObject.TutorialRace? m_TutorialRaceBalance;
    public SeasonScreen? m_SeasonScreen;
    private int m_Index;
    /// <summary>
    /// True from the tap on collect until either callback of the claim runs, so a second tap sends
    /// no second claim.
    /// </summary>
    private bool m_Claiming;
    /// <summary>
    /// Released on every disable and loaded again by the next refresh that finds a picture name.
    /// </summary>
    private readonly AsyncSprite m_SlimRaceImageHandle = new();

    /// <summary>The licence races run on the championship's circuit look.</summary>
    public const int LICENCE_CIRCUIT = UIRaceDetails.CHAMPIONSHIP_CIRCUIT;

    // Licence colours: bronze, silver, gold, as the badges of the three licences.
    private static readonly Color[] s_LicenceColours = [new(0xCD, 0x8A, 0x4E), new(0xC9, 0xD1, 0xD9), Theme.Money];

    private static TutorialManager? Manager => Game.instance?.tutorialManager;

    public TutorialRaceState State => m_State;

    public int Index => m_Index;

    /// <summary>Binds the card to a licence race (clamped to the races there are) and its season screen, then refreshes it.</summary>
    public void Setup(int index, SeasonScreen? seasonScreen)
    {
        TutorialManager? manager = Manager;
        // A negative index is stored as 0, while the two lookups below take the index as it was
        // passed. No upper bound is applied here; a race without balance data makes Refresh return
        // early.
        m_Index = Math.Max(0, index);
        m_TutorialRaceData = manager?.GetTutorialRaceData(index);
        m_TutorialRaceBalance = manager?.GetTutorialRace(index);
        m_SeasonScreen = seasonScreen;
        m_EnterTutorialRaceButton?.SetListener(OnEnterButton);
        m_CollectRewardsButton?.SetListener(OnCollectButton);
        Refresh();
    }

    /// <summary>
    /// Does nothing when the manager, the game or the race's balance data is missing, so the card
    /// keeps what it showed before. Otherwise the state is settled first, because the rewards, rows
    /// and badge below all read m_State.
    /// </summary>
    public void Refresh()
    {
        TutorialManager? manager = Manager;
        Game? game = Game.instance;
        if (manager == null || game == null || m_TutorialRaceBalance == null)
            return;
        int licence = m_Index;
        // A missing profile counts as holding no licence.
        int held = (int)(game.UserData.profile?.License ?? UserData.LicenseType.None);
        // The order of the tests matters: rewards waiting win over entering, and the licence
        // comparison decides only when neither is possible. With a held licence numbered 1, card 2
        // is then locked (1 < 2) and card 1 is finished (1 is not below 1).
        if (manager.CanCollectRaceReward(licence))
        {
            m_State = TutorialRaceState.Collect;
            SeasonViews.ShowRewards(m_Rewards, m_TutorialRaceBalance.Rewards);
        }
        else if (manager.CanEnterRace(licence))
        {
            m_State = TutorialRaceState.Enter;
        }
        else if (held < licence)
        {
            m_State = TutorialRaceState.Locked;
        }
        else
        {
            // Reached when the race can be neither collected nor entered and the held licence is
            // not below the card's index. Only the card at index 2 goes on to the skip below, and
            // only with race progress of at least 2; missing tutorial data reads as 0 and so
            // prevents it. The step test stops later refreshes from skipping again once the
            // tutorial is past that step.
            m_State = TutorialRaceState.Finished;
            // Every licence is held but the tutorial has not moved past the super licence: the rest of it is skipped.
            if ((manager.TutorialData?.CurrentTutorialRace ?? 0) >= CARDS - 1 && licence == CARDS - 1 && !manager.IsPastMainStep(TutorialManager.LAST_STEP_LICENSE_RACES))
                manager.SkipMainTutorial();
        }
        // Collect has already filled its entries above. For the other states the entries are
        // switched on or off first and filled afterwards, so ShowRewards has the last word on how
        // each entry looks. A finished card only hides them.
        if (m_State != TutorialRaceState.Collect)
            foreach (UIRewardEntry? entry in m_Rewards)
                entry?.GameObject.SetActive(m_State == TutorialRaceState.Enter || m_State == TutorialRaceState.Locked);
        // A locked card's rewards are filled too, although the goal row that holds them is folded
        // further down.
        if (m_State is TutorialRaceState.Enter or TutorialRaceState.Locked)
            SeasonViews.ShowRewards(m_Rewards, m_TutorialRaceBalance.Rewards);
        // The objective counts from zero: a stored 2 is shown as the ordinal of 3.
        string goal = UIText.Get(FINISH_POSITION_TEXT) + " " + GameUtility.OrdinalString(m_TutorialRaceBalance.PlayerLapObjective + 1);
        foreach (Label? label in m_FinishedPositionLabel)
            if (label != null)
                label.Text = goal;
        // Exactly one index can match, so in state Collect (1) the second row is active and the
        // other three are not.
        for (int i = 0; i < m_StateObjects.Length; i++)
            m_StateObjects[i]?.SetActive(i == (int)m_State);
        foreach (GameObject? detail in m_DetailObjects)
            detail?.SetActive(m_State is TutorialRaceState.Enter or TutorialRaceState.Collect);
        // The licence named is the one this card's race stands for, taken from the card's index,
        // not the one the player holds.
        if (m_RaceTrackLabel != null)
            m_RaceTrackLabel.Text = UserData.GetTempLicenseText((UserData.LicenseType)licence);
        if (m_RaceNumberLabel != null)
            m_RaceNumberLabel.Text = UIText.Get(RACE_NUMBER_TEXT) + " " + (licence + 1);
        if (m_PlayerNameLabel != null)
            m_PlayerNameLabel.Text = game.UserData.profile?.DisplayName ?? "";
        if (m_PlayerTeamLabel != null)
            m_PlayerTeamLabel.Text = game.TeamsData.PlayerTeamData?.TeamName ?? "";
        // The first scripted team is the rival. An empty list gives null, which blanks both rival
        // labels and passes null to the picture.
        TutorialRacesScriptableObject.FakeTeamData? rival = m_TutorialRaceBalance.FakeTeams.FirstOrDefault();
        if (m_RivalNameLabel != null)
            m_RivalNameLabel.Text = rival?.PlayerName ?? "";
        if (m_RivalTeamLabel != null)
            m_RivalTeamLabel.Text = rival?.TeamName ?? "";
        m_PlayerPicture?.SetProfilePicture(game.UserData.profile);
        // The rival is a scripted driver: its picture is drawn from its looks, as a member's would be.
        m_RivalPicture?.SetProfilePicture(rival == null ? null : new TeamsData.TeamMember
        {
            UserID = rival.TeamId + ":" + rival.PlayerName, DisplayName = rival.PlayerName, Cosmetics = rival.PlayerCosmetics ?? [],
        });
        SetupRaceImage(game);
        // The colour index is capped at the last entry, so index 0 takes the first colour, and 2
        // or anything above takes the third. A locked card ignores the licence colour.
        if (m_TutorialLicenseBadgeImage != null)
            m_TutorialLicenseBadgeImage.Color = m_State == TutorialRaceState.Locked ? Theme.Stroke : s_LicenceColours[Math.Min(licence, s_LicenceColours.Length - 1)];
    }

    // The circuit's slim picture, tinted in its colour until the picture arrives (or when it has none).
    private void SetupRaceImage(Game game)
    {
        // Without the image, the cosmetics manager or the circuit's colours the picture area stays
        // as Create left it.
        if (m_RaceImage == null || game.teamCosmeticsManager?.GetCircuitColourData(LICENCE_CIRCUIT) is not { } colours)
            return;
        Image image = m_RaceImage;
        // The tint is applied only while no picture is set, so a refresh after a successful load
        // does not colour the picture over.
        if (image.Sprite == null)
            image.Color = colours.RaceColourMedium;
        // Runs before Load, so the callback's hiding of the track cannot be undone by this call,
        // however soon the picture arrives.
        ShowTrack(image.Sprite == null);
        // An empty picture name skips the load, and the drawn track stays.
        if (colours.RaceImageSlim.Length > 0)
            m_SlimRaceImageHandle.Load(colours.RaceImageSlim, () =>
            {
                // A picture that does not load leaves the drawn track, never a blank tint.
                if (m_SlimRaceImageHandle.sprite is not { } sprite)
                    return;
                // White takes the circuit tint off again, and the track gives way only once there
                // is a picture to replace it.
                image.Sprite = sprite;
                image.Color = Color.White;
                ShowTrack(false);
            });
    }

    private void ShowTrack(bool shown)
    {
        if (m_RaceTrack != null)
            m_RaceTrack.GameObject.SetActive(shown);
    }

    protected override void OnDisable()
    {
        // Runs whenever the card is disabled, not just at its end. When SetupAll shows the card
        // again, Setup refreshes it and the picture is requested anew.
        m_SlimRaceImageHandle.OnDestroy();
        base.OnDisable();
    }

    /// <summary>Opens the roll screen on the current licence race; the roll screen hides the busy overlay on entry.</summary>
    public void OnEnterButton()
    {
        Game? game = Game.instance;
        TutorialManager? manager = Manager;
        // Whether the card may be entered is asked again at the tap, since progress can have moved
        // on since the last refresh. The race opened is the manager's current one, not the data
        // stored in Setup.
        if (game == null || manager?.CurrentRaceData is not { } race || !manager.CanEnterRace(m_Index))
            return;
        ClientContext.Require().Dialogs.ShowBusyOverlay(true);
        // The race id and the starting lap are set before the screen is requested, so they are in
        // place when its callback shows the race.
        game.diceGame.RaceGlobalId = race.GlobalID;
        game.diceGame.Lap = 0;
        UIManager.instance?.GetScreen<PracticeHUDScreen>(screen => screen.Show(race, true, PracticeHUDScreen.Mode.Practice));
    }

    /// <summary>Claims the current licence race's rewards; the cards refresh whatever the answer.</summary>
    public void OnCollectButton()
    {
        TutorialManager? manager = Manager;
        // Drops the tap while a claim is under way, when there is no current race, or when this
        // card's rewards cannot be collected now.
        if (m_Claiming || manager?.CurrentRaceData is not { } race || !manager.CanCollectRaceReward(m_Index))
            return;
        m_Claiming = true;
        // Kept in a local so that the success callback hides the overlay on the same dialogs
        // object that showed it.
        var dialogs = ClientContext.Require().Dialogs;
        dialogs.ShowBusyOverlay(true);
        CloudFunctions.ExecuteCloudFunctionURL(CLAIM_LICENSE_RACE_REWARDS, new ClaimTutorialRaceRewardsRequest { LicenseType = (int)race.License }, result =>
        {
            // Both callbacks clear the flag first; a path that left it set would make the collect
            // button dead for the rest of the card's life.
            m_Claiming = false;
            dialogs.HideBusyOverlay();
            // An answer can arrive and still not be readable. Then no rewards, licence or progress
            // are applied, and only the refresh below runs.
            if (CloudFunctions.TryDeserializeCloudFunctionResult(result, out ClaimTutorialRaceRewardsResponse? reply) && reply != null && Game.instance is { } game)
            {
                game.UserData.ParseUserRewards(reply.RewardsResponse, animateParticles: true);
                // The licence is raised before the race is marked finished, and the cards are
                // refreshed after both, because Refresh compares the held licence with each card's
                // index.
                if (game.UserData.profile is { } profile)
                    profile.License = (UserData.LicenseType)reply.LicenseType;
                Manager?.FinishLicenseRace();
            }
            RefreshAll();
        }, error =>
        {
            m_Claiming = false;
            CloudFunctions.OnErrorCallback(error);
            RefreshAll();
        });
    }

    private void RefreshAll()
    {
        // A new licence can change the state of the other cards as well, so the season screen
        // refreshes them together; a card bound without a screen refreshes only itself.
        if (m_SeasonScreen != null)
            m_SeasonScreen.RefreshAllTutorialWidgets();
        else
            Refresh();
    }

    /// <summary>The season screen's licence cards, hidden until the screen shows them.</summary>
    public static TutorialRaceWidget[] CreateCards(RectTransform content)
    {
        // A card's position in this array becomes its race index in SetupAll, so the order must be
        // kept.
        var cards = new TutorialRaceWidget[CARDS];
        for (int i = 0; i < CARDS; i++)
        {
            cards[i] = Create(content.Add(new RectTransform("LicenceCard" + i)));
            cards[i].GameObject.SetActive(false);
        }
        return cards;
    }

    /// <summary>Shows and binds the cards while the main tutorial runs; hides them once it is done.</summary>
    public static void SetupAll(IReadOnlyList<TutorialRaceWidget?> cards, SeasonScreen screen, bool show)
    {
        for (int i = 0; i < cards.Count; i++)
        {
            // A missing card is skipped without shifting the numbers of those after it.
            if (cards[i] is not { } card)
                continue;
            card.GameObject.SetActive(show);
            if (show)
                card.Setup(i, screen);
        }
    }

    /// <summary>
    /// Builds the card's objects and fills the fields that Refresh writes to. The vertical layout
    /// stacks the children in the order they are added, so moving a block here moves it on the
    /// card. Labels start empty and get their text from Refresh.
    /// </summary>
    public static TutorialRaceWidget Create(RectTransform node)
    {
        node.With(new Image { Color = Theme.Surface, CornerRadius = Theme.CardRadius, OutlineWidth = Theme.StrokeWidth, OutlineColor = Theme.Stroke, RaycastTarget = false });
        node.With(new VerticalLayoutGroup { Padding = new RectOffset(Theme.Space3, Theme.Space3), Spacing = Theme.Space2, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        node.With(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
        var card = node.With(new TutorialRaceWidget());
        GameObject logic = new("ButtonLogic", node.GameObject);

        RectTransform slim = node.Add(new RectTransform("RaceImage"));
        slim.With(new LayoutElement { PreferredHeight = RACE_IMAGE_HEIGHT, MinHeight = RACE_IMAGE_HEIGHT });
        card.m_RaceImage = slim.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, PreserveAspect = false, RaycastTarget = false });
        // The circuits ship no slim pictures: the card shows a strip of the race picture's track with its chequered line.
        var track = new RectTransform("Track") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        slim.Add(track);
        card.m_RaceTrack = track.With(new RaceTrackGraphic { VergeShare = 0.3f, ChequerX = RACE_TRACK_CHEQUER_X, Crowd = RaceViews.Art(RaceViews.CROWD), Tree = RaceViews.Art(RaceViews.TREE) });

        RectTransform top = node.Add(SeasonViews.Row("Top", Theme.SubheadingSize * 1.5f));
        card.m_TutorialLicenseBadgeImage = SeasonViews.Block(top, "Badge", Theme.Money, 48, 48, Theme.PillRadius);
        card.m_RaceTrackLabel = SeasonViews.Text(top, "Licence", "", Theme.SubheadingSize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        card.m_RaceNumberLabel = SeasonViews.Text(top, "RaceNumber", "", Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.MiddleRight, width: 240);

        RectTransform fixture = node.Add(SeasonViews.Row("Fixture", Theme.BodySize * 2.8f));
        card.m_PlayerPicture = TeamViews.Picture(fixture, PICTURE_SIZE);
        RectTransform own = fixture.Add(SeasonViews.Column("Player", 0));
        // Both name columns get the same flexible width, so they share the space left by the
        // pictures and the versus label equally. The lookup relies on Column adding a
        // LayoutElement and throws if it does not.
        own.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        card.m_PlayerNameLabel = SeasonViews.Text(own, "PlayerName", "", Theme.BodySize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        card.m_PlayerTeamLabel = SeasonViews.Text(own, "PlayerTeam", "", Theme.CaptionSize, Theme.Accent, align: TextAnchor.MiddleLeft);
        SeasonViews.Text(fixture, "Versus", UIText.Get(CalendarRaceEntryViews.VERSUS_TEXT), Theme.CaptionSize, Theme.TextSecondary, width: 64);
        RectTransform other = fixture.Add(SeasonViews.Column("Rival", 0));
        other.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        card.m_RivalNameLabel = SeasonViews.Text(other, "RivalName", "", Theme.BodySize, Theme.Text, bold: true, align: TextAnchor.MiddleRight);
        card.m_RivalTeamLabel = SeasonViews.Text(other, "RivalTeam", "", Theme.CaptionSize, Theme.Accent2, align: TextAnchor.MiddleRight);
        card.m_RivalPicture = TeamViews.Picture(fixture, PICTURE_SIZE);

        RectTransform goalRow = node.Add(SeasonViews.Row("Goal", Theme.BodySize * 1.6f));
        Label goal = SeasonViews.Text(goalRow, "FinishPosition", "", Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.MiddleLeft);
        card.m_FinishedPositionLabel = [goal];
        card.m_Rewards = new UIRewardEntry?[REWARD_ENTRIES];
        for (int i = 0; i < REWARD_ENTRIES; i++)
            card.m_Rewards[i] = SeasonViews.Reward(goalRow, "Reward" + i, Theme.CaptionSize);

        card.m_EnterTutorialRaceButton = ActionButton.Create(logic, "EnterButton", UIText.Get(ENTER_TEXT));
        card.m_CollectRewardsButton = ActionButton.Create(logic, "CollectButton", UIText.Get(CalendarRaceEntryViews.COLLECT_LABEL));
        RectTransform enter = node.Add(Views.ButtonRow(Views.Button("Enter", Theme.Primary, card.m_EnterTutorialRaceButton)));
        RectTransform collect = node.Add(Views.ButtonRow(Views.Button("Collect", Theme.Primary, card.m_CollectRewardsButton)));
        RectTransform finished = node.Add(SeasonViews.Row("Finished", Theme.BodySize * 1.6f));
        SeasonViews.Text(finished, "FinishedText", UIText.Get(FINISHED_TEXT), Theme.SubheadingSize, Theme.Positive, bold: true);
        RectTransform locked = node.Add(SeasonViews.Row("Locked", Theme.BodySize * 1.6f));
        SeasonViews.Text(locked, "LockedText", UIText.Get(LOCKED_TEXT), Theme.BodySize, Theme.TextSecondary);
        // Tutorial steps find their controls by object name, so renaming these rows breaks any
        // authored path that uses them.
        enter.GameObject.Name = "EnterRow";
        collect.GameObject.Name = "CollectRow";
        // Same order as TutorialRaceState: Enter, Collect, Finished, Locked.
        card.m_StateObjects = [enter.GameObject, collect.GameObject, finished.GameObject, locked.GameObject];
        card.m_DetailObjects = [fixture.GameObject, goalRow.GameObject];
        return card;
    }
}
