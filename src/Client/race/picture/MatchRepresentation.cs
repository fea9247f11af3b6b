/*
 * Runs the practice duel's picture as a small state machine over two fixed layouts, one for each
 * leader. SetupTrack stores the race, then SetMode loads the teams, works out who leads the
 * current lap and snaps straight to that layout. After that, lead-change events only record the
 * new state, restart the timers and fire the one-off effects. Update does the movement: once each
 * delay has passed, it eases the background and widgets towards the leader's anchors and swaps the
 * owners' items once. The state field and the three elapsed times link the events to Update.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Picture;

/// <summary>
/// The race picture behind the roll screens: the player's car and the rival's side by side, the lap's leader pushed
/// ahead, smoke behind the leader, confetti at a lead change, and over each car its overlay of owners and assisters.
/// The screens drive it (track, mode, overlays); lead changes come from the roll screen's class-wide events. It never
/// calls the backend.
/// </summary>
public partial class MatchRepresentation : Component
{
    /// <summary>
    /// The numeric values double as indices into m_StateContainers, so reordering them changes
    /// which container a mode shows.
    /// </summary>
    public enum RepresentationMode
    {
        None = 0,
        Practice = 1,
        Simulator = 2,
    }

    /// <summary>
    /// Code that chooses a side tests only for RivalLead, so None and Tie both get the player's
    /// layout, smoke and animator.
    /// </summary>
    public enum RaceState
    {
        None = 0,
        Tie = 1,
        PlayerLead = 2,
        RivalLead = 3,
    }

    public delegate void TrackLoaded();

    public const string THROW_BALL = "ThrowBall";
    // Everything glides at one fixed rate while the player leads or the lap is level.
    private const float PLAYER_AHEAD_RATE = 3f;
    private const float STORE_REVIEW_DELAY = 4f;

    public event TrackLoaded? OnTrackLoaded;

    /// <summary>
    /// Indexed by the integer value of RepresentationMode: with Practice (1), entry 1 is switched
    /// on and the others off.
    /// </summary>
    public GameObject?[] m_StateContainers = [];
    public RaceCarUI?[] m_PlayerRaceCarUI = [];
    public RaceCarUI?[] m_RivalRaceCarUI = [];
    public Animator? m_Match3BallAnimatorLTR;
    public Animator? m_Match3BallAnimatorRTL;
    public ParticleEmitter?[] m_SmokePlayerParticleSystems = [];
    public ParticleEmitter?[] m_SmokeRivalParticleSystems = [];
    public ParticleEmitter? m_PlayerConfettiPS;
    public ParticleEmitter? m_RivalConfettiPS;
    public GameObject?[] m_RealWidgetContainers = [];
    public GameObject?[] m_FakeWidgetContainers = [];
    /// <summary>
    /// Widgets and anchors are paired by index: element i moves to anchor i of the leader's array.
    /// Surplus or null entries on either side are skipped, so the arrays must keep the same order.
    /// </summary>
    public RectTransform?[] m_PlayerWidgets = [];
    public RectTransform?[] m_RivalWidgets = [];
    public RectTransform?[] m_PlayerWinPlayerWidgets = [];
    public RectTransform?[] m_PlayerWinRivalWidgets = [];
    public RectTransform?[] m_RivalWinPlayerWidgets = [];
    public RectTransform?[] m_RivalWinRivalWidgets = [];
    public RectTransform? m_BackgroundTransform;
    /// <summary>
    /// Both background positions are X values of the anchored position; Y is left as it was.
    /// </summary>
    public float m_PlayerWinBackgroundPosition;
    public float m_RivalWinBackgroundPosition;
    /// <summary>
    /// The three movement speeds apply only while the rival leads; otherwise PLAYER_AHEAD_RATE is
    /// used in their place.
    /// </summary>
    public float m_BackgroundMovementSpeed = 2f;
    public float m_PlayerWidgetsMovementSpeed = 3f;
    public float m_RivalWidgetsMovementSpeed = 3f;
    /// <summary>
    /// Delays are measured from the last lead change, in the unit of DeltaTime. With these defaults
    /// the widgets start at 0.25, the background at 0.4, and the owner items change after 0.6.
    /// </summary>
    public float m_BackgroundDelayTime = 0.4f;
    public float m_WidgetsDelayTime = 0.25f;
    public float m_PlayerItemsDelayTime = 0.6f;
    public TeamsData.TeamData? m_TeamData;
    public TeamsData.TeamData? m_RivalTeamData;
    public SeasonsData.RaceData? m_CurrentRaceData;
    public RaceState m_PracticeRaceState;
    public RepresentationMode m_Mode;
    public float m_BackgroundElapsedTime;
    public float m_WidgetsElapsedTime;
    public float m_PlayerItemsElapsedTime;
    /// <summary>
    /// Set by a lead change and cleared once Update has swapped the items, so the overlays are
    /// touched once per change and not every frame.
    /// </summary>
    public bool m_PlayerItemsPendingChange;

    /// <summary>
    /// The delegates are kept in fields so that OnDestroy removes exactly what Start added.
    /// </summary>
    private PracticeHUDScreen.PlayerOvertakesRival? m_OnPlayerOvertakes;
    private PracticeHUDScreen.RivalOvertakesPlayer? m_OnRivalOvertakes;
    private Action? m_OnTied;
    private bool m_Subscribed;

    public bool TrackReady => true;
    public bool UseBakeryVolumes => true;
    public bool CarVisible => true;
    public bool CarShadowVisible => true;
    public bool FogVisible => true;
    public bool SkyboxVisible => true;
    public bool ForgroundTilesVisible => true;
    public bool BackgroundTilesVisible => true;

    /// <summary>Subscribers only: the picture's track is always ready, so it never raises the event.</summary>
    public bool HasTrackLoadedListeners => OnTrackLoaded != null;

    /// <summary>
    /// The events are static and would otherwise keep this component reachable, so every handler
    /// added here needs its removal in OnDestroy.
    /// </summary>
    protected override void Start()
    {
        m_OnPlayerOvertakes = OnPlayerOvertakesRival;
        m_OnRivalOvertakes = OnRivalOvertakesPlayer;
        m_OnTied = OnCarsSpeedTied;
        PracticeHUDScreen.OnPlayerOvertakesRival += m_OnPlayerOvertakes;
        PracticeHUDScreen.OnRivalOvertakesPlayer += m_OnRivalOvertakes;
        PracticeHUDScreen.OnCarsSpeedTied += m_OnTied;
        m_Subscribed = true;
        GameUtility.SetActive(m_RealWidgetContainers, true);
        GameUtility.SetActive(m_FakeWidgetContainers, false);
    }

    protected override void OnDestroy()
    {
        // Without a completed Start there are no handlers to remove; clearing the flag also makes
        // a second call do nothing.
        if (!m_Subscribed)
            return;
        m_Subscribed = false;
        // The class-wide events belong to the client of the loop being torn down; without one there is nothing to leave.
        if (ClientContext.Current == null)
            return;
        PracticeHUDScreen.OnPlayerOvertakesRival -= m_OnPlayerOvertakes;
        PracticeHUDScreen.OnRivalOvertakesPlayer -= m_OnRivalOvertakes;
        PracticeHUDScreen.OnCarsSpeedTied -= m_OnTied;
    }

    /// <summary>
    /// Call this before SetMode, which reads the stored race to find the rival. The callback runs
    /// synchronously, before this method returns.
    /// </summary>
    public void SetupTrack(SeasonsData.RaceData? race, Action? callback)
    {
        m_CurrentRaceData = race;
        callback?.Invoke();
    }

    /// <summary>
    /// Here trackId is an index into the player season's races. A missing season or an index out of
    /// range stores null, and the callback still runs.
    /// </summary>
    public void SetupTrack(int trackId, Action? callback)
    {
        SeasonsData.RaceData?[]? races = Game.instance?.SeasonsData.PlayerSeason?.Races;
        m_CurrentRaceData = races != null && trackId >= 0 && trackId < races.Length ? races[trackId] : null;
        callback?.Invoke();
    }

    /// <summary>
    /// Leaves the stored race as it is and only reports completion.
    /// </summary>
    public void SetupTrack(int trackId, int weatherId, Action? callback) => callback?.Invoke();

    public void SetMode(RepresentationMode mode)
    {
        m_Mode = mode;
        // Teams must be loaded before StateOfLap, which looks up both lap entries by team ID. The
        // simulator has no rival lookup, so m_RivalTeamData keeps its earlier value there.
        SetupCars(m_CurrentRaceData, mode != RepresentationMode.Simulator);
        for (int i = 0; i < m_StateContainers.Length; i++)
            GameUtility.SetActive(m_StateContainers[i], i == (int)mode);
        if (mode == RepresentationMode.Practice)
        {
            // The order matters: the smoke and the snap both read the state set here. The elapsed
            // times are not reset, since the snap needs no delay.
            m_PracticeRaceState = StateOfLap();
            SetSmokeParticlesColour();
            SnapToLeader();
        }
    }

    /// <summary>
    /// With setupRival false, or with no game running, the rival's data is left untouched. The cars
    /// are painted last, after the team data has been set.
    /// </summary>
    public void SetupCars(SeasonsData.RaceData? race, bool setupRival)
    {
        Game? game = Game.instance;
        m_TeamData = game?.TeamsData.PlayerTeamData;
        if (setupRival && game != null)
        {
            string? rivalId = race?.GetRival(m_TeamData?.ID);
            m_RivalTeamData = game.SeasonsData.GetRivalTeamData(rivalId, false);
        }
        PaintCars();
    }

    // The race the dice game is set to (the tutorial's own while the main tutorial runs), compared on its lap.
    private RaceState StateOfLap()
    {
        Game? game = Game.instance;
        if (game == null)
            return RaceState.Tie;
        // The track set up last stands in when the dice game's race is not one the season data holds.
        SeasonsData.RaceData? race = (game.tutorialManager.MainTutorialFinished
            ? game.SeasonsData.GetRaceFromGlobalID(game.diceGame.RaceGlobalId)
            : game.tutorialManager.CurrentRaceData) ?? m_CurrentRaceData;
        // A lap outside the fixture, or a team without an entry, counts as speed 0. So 120 against
        // 95 gives PlayerLead, 120 against a missing rival also gives PlayerLead, and two missing
        // entries give Tie.
        int lap = game.diceGame.Lap;
        SeasonsData.LapData? lapData = race?.Fixture?.Laps is { } laps && lap >= 0 && lap < laps.Length ? laps[lap] : null;
        int own = lapData?.GetLapTeamData(m_TeamData?.ID)?.SpeedValue ?? 0;
        int rival = lapData?.GetLapTeamData(m_RivalTeamData?.ID)?.SpeedValue ?? 0;
        return own > rival ? RaceState.PlayerLead : own < rival ? RaceState.RivalLead : RaceState.Tie;
    }

    // Straight to the leader's layout, with no glide: the picture as it stands when a lap opens.
    private void SnapToLeader()
    {
        bool rivalLeads = m_PracticeRaceState == RaceState.RivalLead;
        if (m_BackgroundTransform != null)
        {
            System.Numerics.Vector2 p = m_BackgroundTransform.AnchoredPosition;
            m_BackgroundTransform.AnchoredPosition = new System.Numerics.Vector2(rivalLeads ? m_RivalWinBackgroundPosition : m_PlayerWinBackgroundPosition, p.Y);
        }
        Snap(m_PlayerWidgets, rivalLeads ? m_RivalWinPlayerWidgets : m_PlayerWinPlayerWidgets);
        Snap(m_RivalWidgets, rivalLeads ? m_RivalWinRivalWidgets : m_PlayerWinRivalWidgets);
        SetOwnerItems(playerHasBat: !rivalLeads);
    }

    /// <summary>
    /// Copies anchored positions, so an element and its anchor need comparable parents and anchor
    /// settings to coincide on screen.
    /// </summary>
    private static void Snap(RectTransform?[] elements, RectTransform?[] anchors)
    {
        for (int i = 0; i < elements.Length && i < anchors.Length; i++)
            if (elements[i] != null && anchors[i] != null)
                elements[i]!.AnchoredPosition = anchors[i]!.AnchoredPosition;
    }

    /// <summary>
    /// The two cars always get opposite items: true gives the bat to the player's top owner and
    /// passes false to the rival's.
    /// </summary>
    private void SetOwnerItems(bool playerHasBat)
    {
        foreach (RaceCarUI? ui in m_PlayerRaceCarUI)
            ui?.RefreshTopOwnerItem(playerHasBat);
        foreach (RaceCarUI? ui in m_RivalRaceCarUI)
            ui?.RefreshTopOwnerItem(!playerHasBat);
    }

    public void RefreshPlayerAssisting(int lap, SeasonsData.RaceData? race, TeamsData.TeamData? team, string? teamId)
    {
        foreach (RaceCarUI? ui in m_PlayerRaceCarUI)
            ui?.Refresh(lap, race, team, teamId);
    }

    public void RefreshRivalAssisting(int lap, SeasonsData.RaceData? race, TeamsData.TeamData? team, string? teamId)
    {
        foreach (RaceCarUI? ui in m_RivalRaceCarUI)
            ui?.Refresh(lap, race, team, teamId);
    }

    /// <summary>
    /// Besides the assister rows and their further count, RaceCarUI.HideAssisters hides the top
    /// owner's row. The second owner's row is not touched.
    /// </summary>
    public void HidePlayerAssisters()
    {
        foreach (RaceCarUI? ui in m_PlayerRaceCarUI)
            ui?.HideAssisters();
    }

    public void HideRivalAssisters()
    {
        foreach (RaceCarUI? ui in m_RivalRaceCarUI)
            ui?.HideAssisters();
    }

    /// <summary>
    /// The state must be set before the smoke call, which reads it. The other side's confetti is
    /// stopped first so that two quick lead changes don't celebrate both cars. The widgets don't
    /// move here; Update starts them after their delays.
    /// </summary>
    public void OnPlayerOvertakesRival(string rivalId)
    {
        RestartLeadTimers();
        App.instance?.AskForStoreReview(STORE_REVIEW_DELAY);
        m_RivalConfettiPS?.Stop(withChildren: true);
        m_PlayerConfettiPS?.Play(withChildren: true);
        m_PracticeRaceState = RaceState.PlayerLead;
        SetSmokeParticlesColour();
        Switcher?.SwitchToCamera(CameraEvent.SuccessfulOvertake, returnCamera: CameraEvent.Main);
    }

    // The scene's camera switcher: the picture's own lead changes ask it for their pose.
    private CameraSwitcher? Switcher => m_Switcher ??= GameObject.GetComponent<CameraSwitcher>();
    /// <summary>
    /// Filled on first use; while no switcher is found, each use looks again.
    /// </summary>
    private CameraSwitcher? m_Switcher;

    /// <summary>
    /// Mirrors the player's overtake with the sides exchanged, but asks for no store review.
    /// </summary>
    public void OnRivalOvertakesPlayer(string rivalId)
    {
        RestartLeadTimers();
        m_PlayerConfettiPS?.Stop(withChildren: true);
        m_RivalConfettiPS?.Play(withChildren: true);
        m_PracticeRaceState = RaceState.RivalLead;
        SetSmokeParticlesColour();
        Switcher?.SwitchToCamera(CameraEvent.Overtaken, returnCamera: CameraEvent.Main);
    }

    /// <summary>A level lap changes only the smoke: the glide and the pending owner swap of the last lead change go on.</summary>
    public void OnCarsSpeedTied()
    {
        // The timers are left running, but Update now takes its non-rival branch, so a level lap
        // after a rival lead glides towards the player's layout.
        m_PracticeRaceState = RaceState.Tie;
        SetSmokeParticlesColour();
    }

    /// <summary>
    /// All three times restart together, which keeps the stages in step. A second lead change
    /// during a glide holds the widgets where they are until the delays pass again.
    /// </summary>
    private void RestartLeadTimers()
    {
        m_BackgroundElapsedTime = 0;
        m_WidgetsElapsedTime = 0;
        m_PlayerItemsElapsedTime = 0;
        m_PlayerItemsPendingChange = true;
    }

    /// <summary>Smoke comes from behind the leader (the player's car on a level lap).</summary>
    public void SetSmokeParticlesColour()
    {
        bool rivalLeads = m_PracticeRaceState == RaceState.RivalLead;
        foreach (ParticleEmitter? smoke in rivalLeads ? m_SmokePlayerParticleSystems : m_SmokeRivalParticleSystems)
            smoke?.Stop(withChildren: true);
        // Emitters already running are left alone, so repeated calls with the same leader don't
        // restart their smoke.
        foreach (ParticleEmitter? smoke in rivalLeads ? m_SmokeRivalParticleSystems : m_SmokePlayerParticleSystems)
            if (smoke != null && !smoke.IsEmitting)
                smoke.Play(withChildren: true);
    }

    public void TriggerMatch3Animation()
    {
        Animator? animator = m_PracticeRaceState == RaceState.RivalLead ? m_Match3BallAnimatorLTR : m_Match3BallAnimatorRTL;
        animator?.SetTrigger(THROW_BALL);
    }

    /// <summary>Left by the roll, race and simulator screens; the picture keeps its state for the next one.</summary>
    public void Exit()
    {
    }

    protected override void Update()
    {
        // Outside practice the timers and the track stand still too, not just the glide.
        if (m_Mode != RepresentationMode.Practice)
            return;
        float dt = GameObject.Loop.Time.DeltaTime;
        // Delays are checked before the times advance. After a restart with frames of 0.1, the
        // widgets see 0, 0.1, 0.2 and then 0.3, so they first move on the fourth update.
        if (m_PracticeRaceState == RaceState.RivalLead)
        {
            if (m_BackgroundElapsedTime >= m_BackgroundDelayTime)
                MoveBackground(m_RivalWinBackgroundPosition, m_BackgroundMovementSpeed, dt);
            if (m_WidgetsElapsedTime >= m_WidgetsDelayTime)
            {
                MoveLocal(m_PlayerWidgets, m_RivalWinPlayerWidgets, m_PlayerWidgetsMovementSpeed, dt);
                MoveLocal(m_RivalWidgets, m_RivalWinRivalWidgets, m_RivalWidgetsMovementSpeed, dt);
            }
            if (m_PlayerItemsPendingChange && m_PlayerItemsElapsedTime > m_PlayerItemsDelayTime)
            {
                SetOwnerItems(playerHasBat: false);
                m_PlayerItemsPendingChange = false;
            }
        }
        else
        {
            if (m_BackgroundElapsedTime >= m_BackgroundDelayTime)
                MoveBackground(m_PlayerWinBackgroundPosition, PLAYER_AHEAD_RATE, dt);
            if (m_WidgetsElapsedTime >= m_WidgetsDelayTime)
            {
                // Only the player's widgets in this branch glide by Position; the other glides
                // compare anchored positions.
                MoveWorld(m_PlayerWidgets, m_PlayerWinPlayerWidgets, PLAYER_AHEAD_RATE, dt);
                MoveLocal(m_RivalWidgets, m_PlayerWinRivalWidgets, PLAYER_AHEAD_RATE, dt);
            }
            if (m_PlayerItemsPendingChange && m_PlayerItemsElapsedTime > m_PlayerItemsDelayTime)
            {
                SetOwnerItems(playerHasBat: true);
                m_PlayerItemsPendingChange = false;
            }
        }
        m_BackgroundElapsedTime += dt;
        m_WidgetsElapsedTime += dt;
        m_PlayerItemsElapsedTime += dt;
        AdvanceTrack(dt);
    }

    /// <summary>
    /// Covers a share of the remaining distance each frame, so movement slows near the target. At
    /// rate 3 and dt 0.02 the share is 0.06: from 100 towards 0 it gives 94, then 88.36. The clamp
    /// makes a long frame land on the target instead of overshooting.
    /// </summary>
    private static float Approach(float current, float target, float rate, float dt) =>
        current + (target - current) * Math.Clamp(dt * rate, 0f, 1f);

    private static System.Numerics.Vector2 Approach(System.Numerics.Vector2 current, System.Numerics.Vector2 target, float rate, float dt) =>
        current + (target - current) * Math.Clamp(dt * rate, 0f, 1f);

    private void MoveBackground(float target, float rate, float dt)
    {
        if (m_BackgroundTransform == null)
            return;
        System.Numerics.Vector2 p = m_BackgroundTransform.AnchoredPosition;
        float x = Approach(p.X, target, rate, dt);
        // Writes only on a real change, so a background at rest is not assigned every frame.
        if (x != p.X)
            m_BackgroundTransform.AnchoredPosition = new System.Numerics.Vector2(x, p.Y);
    }

    /// <summary>
    /// Eases each element towards its paired anchor in anchored coordinates, and skips the write
    /// once a step no longer changes the value.
    /// </summary>
    private static void MoveLocal(RectTransform?[] elements, RectTransform?[] anchors, float rate, float dt)
    {
        for (int i = 0; i < elements.Length && i < anchors.Length; i++)
        {
            RectTransform? e = elements[i], a = anchors[i];
            if (e == null || a == null)
                continue;
            System.Numerics.Vector2 next = Approach(e.AnchoredPosition, a.AnchoredPosition, rate, dt);
            if (next != e.AnchoredPosition)
                e.AnchoredPosition = next;
        }
    }

    // In the picture's layout space, as the anchors were last placed.
    private static void MoveWorld(RectTransform?[] elements, RectTransform?[] anchors, float rate, float dt)
    {
        for (int i = 0; i < elements.Length && i < anchors.Length; i++)
        {
            RectTransform? e = elements[i], a = anchors[i];
            if (e == null || a == null)
                continue;
            // Reads and writes Position, so an element and its anchor can meet even under
            // different parents.
            System.Numerics.Vector2 next = Approach(e.Position, a.Position, rate, dt);
            if (next != e.Position)
                e.SetPosition(next);
        }
    }
}
