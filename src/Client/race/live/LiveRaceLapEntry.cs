using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Live;

/// <summary>
/// One lap of the watched fixture on the live race: both teams' owners and assisters, their speeds as numbers and
/// opposed bars, the overtakes badge of the faster team. A lap still to run counts down to its lock when it is the
/// next one; a decided lap shows who beat whom and each owner's points, and when its result is new it first plays
/// the winner's shots ball by ball, adding each hit to the screen's running score.
/// </summary>
public partial class LiveRaceLapEntry : Component
{
    public enum Mode
    {
        Unselected = 0,
        PlayersLap = 1,
        Assisting = 2,
    }

    public class AssistData
    {
        public string Owner = "";
        public int Speed;
    }

    public delegate void AssistOnLap(int lap);

    public const int LAP_TEXT = 8000304;
    public const int OWNER_RESULT_TEXT = 9029020;
    public const int LAST_LAP_INDEX = 8;

    private static AssistOnLap? s_OnAssistOnLap
    {
        get => S.OnAssistOnLap;
        set => S.OnAssistOnLap = value;
    }

    private static StaticState S => ClientContext.Statics<StaticState>();

    /// <summary>This client's share of the type's state: two clients in one process never see each other's.</summary>
    private sealed class StaticState
    {
        public AssistOnLap? OnAssistOnLap;
    }

    /// <summary>Raised when a row is chosen to assist; every other row that was assisting lets go.</summary>
    public static event AssistOnLap? OnAssistOnLap
    {
        add => s_OnAssistOnLap += value;
        remove => s_OnAssistOnLap -= value;
    }

    private Mode m_Mode;
    private int m_LapNumber;
    private SeasonsData.RaceData? m_RaceData;
    private bool m_NextLap;
    private DateTime m_LockTime;
    private int m_LastSecond = -1;
    private readonly List<AssistData> m_LapAssistance = new();
    private int m_Lap;
    private bool m_IsPlayerLap;
    private LiveRaceResultAnimator? m_WinnerAnimator;
    private SeasonsData.TeamLapResult? m_AnimatingLapResults;
    private SeasonsData.TeamLapResult? m_PlayerLapResults;
    private SeasonsData.TeamLapResult? m_RivalLapResults;
    private int m_AnimationBallIndex;
    private LiveRaceAllLapsScreen? m_LiveRaceScreen;
    private bool m_Animating;
    private int m_PlayCount;
    private bool m_BallHit;
    private int m_ShownHitPoints = int.MinValue;

    public Mode mode => m_Mode;

    public int lapNumber => m_LapNumber;

    public bool isNextLap => m_NextLap;

    public bool isAnimating => m_Animating;

    /// <summary>How many times this row has played a lap's result.</summary>
    public int playCount => m_PlayCount;

    public int animationBallIndex => m_AnimationBallIndex;

    public IReadOnlyList<AssistData> lapAssistance => m_LapAssistance;

    /// <summary>Whether the points of the ball in play are shown.</summary>
    public bool hitPointsShown => m_HitPointsLabel != null && m_HitPointsLabel.Color.A > 0;

    protected override void Awake()
    {
        m_UnselectedButton?.SetListener(OnUnselectedButton);
        foreach (ActionButton? b in m_LapButtons)
            b?.SetListener(OnOpenLapButton);
    }

    protected override void OnEnable() => OnAssistOnLap += OnAssistWithLap;

    protected override void OnDisable() => OnAssistOnLap -= OnAssistWithLap;

    protected override void Update() => UpdateCountdown(ServerTime.LocalNow());

    /// <summary>The next lap's countdown, rewritten only when its seconds change; a passed lock shows zero.</summary>
    public void UpdateCountdown(DateTime now)
    {
        if (!m_NextLap)
            return;
        TimeSpan span = m_LockTime - now;
        if (span < TimeSpan.Zero)
            span = TimeSpan.Zero;
        if (span.Seconds == m_LastSecond)
            return;
        m_LastSecond = span.Seconds;
        GameUtility.SetOptionalTextTimeSpan(m_NextLapTimer, span);
    }

    // ---- Set-up ----

    /// <summary>What every kind of row shows: the lap, both teams' owners, speeds, assisters and the overtakes badge.</summary>
    public void Setup(SeasonsData.RaceData race, int lap, bool ownLap)
    {
        m_LapNumber = lap;
        m_RaceData = race;
        GameUtility.SetActive(m_PlayerContainer, ownLap);
        GameUtility.SetActive(m_NonPlayerContainer, !ownLap);
        if (m_LapLabel != null)
            m_LapLabel.Text = SeasonRules.Text(LAP_TEXT, lap + 1);
        LapRows.Sides sides = LapRows.SidesOf(race, lap);
        LapRows.Colour(m_PlayerColoredImages, CalendarRaceEntry.TrimColour(sides.OwnTeam, Theme.Accent));
        LapRows.Colour(m_RivalColoredImages, CalendarRaceEntry.TrimColour(sides.RivalTeam, Theme.Accent2));
        Owners(sides.Own, sides.OwnTeam, sides.OwnId, m_PlayerProfiles, m_PlayerNameLabel, m_Player2Profiles, m_Player2NameLabel);
        Owners(sides.Rival, sides.RivalTeam, sides.RivalId, m_RivalProfiles, m_RivalNameLabel, m_Rival2Profiles, m_Rival2NameLabel);

        int p = sides.Own?.SpeedValue ?? 0;
        int r = sides.Rival?.SpeedValue ?? 0;
        GameUtility.SetOptionalTextIntValue(m_PlayerContributionLabel, p, UIConstants.SPEED_ICON);
        GameUtility.SetOptionalTextIntValueIconAtTheEnd(m_RivalContributionLabel, r, UIConstants.RIVAL_SPEED_ICON);
        (float own, float rival) = RaceDetailsLapEntry.Bars(p, r);
        LapRows.SetBar(m_ContributionSlider, own);
        LapRows.SetBar(m_RivalSlider, rival);

        Assisters(sides.Own, sides.OwnTeam, sides.OwnId, m_PlayerAssistObjects, m_PlayerAssistProfiles, m_PlayerAssistNameLabel, m_PlayerAssistersLabel);
        Assisters(sides.Rival, sides.RivalTeam, sides.RivalId, m_RivalAssistObjects, m_RivalAssistProfiles, m_RivalAssistNameLabel, m_RivalAssistersLabel);

        int balls = RaceDetailsLapEntry.BallsOf(lap);
        GameUtility.SetActive(m_RivalOvertakesContainer, p < r);
        GameUtility.SetActive(m_PlayerOvertakesContainer, p > r);
        if (p < r)
            GameUtility.SetOptionalTextIntValue(m_RivalOvertakesCounter, balls);
        else if (p > r)
            GameUtility.SetOptionalTextIntValue(m_PlayerOvertakesCounter, balls);
    }

    /// <summary>A lap without its summary yet; the next one counts down to its lock.</summary>
    public void SetupIncomingLap(int lap, bool next, SeasonsData.RaceData race, bool ownLap)
    {
        StopAnimation();
        Setup(race, lap, ownLap);
        if (ownLap && m_Mode == Mode.Unselected)
            m_Mode = Mode.PlayersLap;
        GameUtility.SetActive(m_PastLapContainer, false);
        GameUtility.SetActive(m_IncomingLapContainer, true);
        GameUtility.SetActive(m_NextLapContainer, next);
        GameUtility.SetActive(m_DisableNextLapContainer, !next);
        m_NextLap = next;
        if (next)
        {
            m_LockTime = lap < race.LapLocks.Count ? ServerTime.GetCorrectedLocalTimeOffset(race.LapLocks[lap]) : DateTime.MaxValue;
            TimeSpan span = m_LockTime == DateTime.MaxValue ? TimeSpan.Zero : m_LockTime - ServerTime.LocalNow();
            if (span < TimeSpan.Zero)
                span = TimeSpan.Zero;
            GameUtility.SetOptionalTextTimeSpan(m_NextLapTimer, span);
            m_LastSecond = span.Seconds;
        }
        UpdateVisualsWithMode();
    }

    /// <summary>A decided lap, shown finished: who beat whom and what each owner of the winner scored.</summary>
    public void SetupPastLap(int lap, SeasonsData.RaceData race, SeasonsData.TeamLapResult playerResult, SeasonsData.TeamLapResult rivalResult, bool ownLap)
    {
        StopAnimation();
        Setup(race, lap, ownLap);
        m_NextLap = false;
        GameUtility.SetActive(m_PastLapContainer, true);
        GameUtility.SetActive(m_IncomingLapContainer, false);
        GameUtility.SetActive(m_NextLapContainer, false);
        GameUtility.SetActive(m_ResultAnimationContainer, false);
        GameUtility.SetActive(m_ButtonContainer, false);
        m_UnselectedButton?.SetShown(false);
        GameUtility.SetActive(m_PlayerBeatsRivalContainers, playerResult.BeatRival);
        GameUtility.SetActive(m_RivalBeatsPlayerContainers, !playerResult.BeatRival);
        int own = ShotsTotal(playerResult);
        int rival = ShotsTotal(rivalResult);
        GameUtility.SetOptionalTextIntValueWithSign(m_PlayerPointsScoredLabels, own);
        GameUtility.SetOptionalTextIntValueWithSign(m_RivalPointsScoredLabels, rival);
        GameUtility.SetActive(m_BestLapContainer, own > 0);
        GameUtility.SetActive(m_PerfectLapContainer, own > 0);
        GameUtility.SetActive(m_RivalPerfectLapContainer, rival > 0);

        LapRows.Sides sides = LapRows.SidesOf(race, lap);
        bool playerWon = playerResult.BeatRival;
        SeasonsData.TeamLapResult winner = playerWon ? playerResult : rivalResult;
        SeasonsData.LapDataTeamEntry? entry = playerWon ? sides.Own : sides.Rival;
        TeamsData.TeamData? team = playerWon ? sides.OwnTeam : sides.RivalTeam;
        TeamsData.TeamMember? owner1 = LapRows.Member(team, entry?.Owner1);
        TeamsData.TeamMember? owner2 = entry?.Owner2 == entry?.Owner1 ? null : LapRows.Member(team, entry?.Owner2);
        int shots = winner.Shots?.Count ?? 0;
        int first = Math.Clamp(winner.ShotsFor1stOwner, 0, shots);
        int firstPoints = 0, secondPoints = 0;
        for (int k = 0; k < shots; k++)
        {
            if (k < first)
                firstPoints += winner.Shots![k];
            else
                secondPoints += winner.Shots![k];
        }
        if (m_Player1Results != null)
            m_Player1Results.Text = SeasonRules.Text(OWNER_RESULT_TEXT, firstPoints, first, owner1?.DisplayName ?? "");
        if (m_Player2Results != null)
        {
            m_Player2Results.GameObject.SetActive(owner2 != null);
            m_Player2Results.Text = SeasonRules.Text(OWNER_RESULT_TEXT, secondPoints, shots - first, owner2?.DisplayName ?? "");
        }
    }

    /// <summary>A lap whose summary is new: the winner's shots play ball by ball, then the row shows the lap finished.</summary>
    public void PlayAnimation(int lap, SeasonsData.RaceData race, SeasonsData.TeamLapResult playerResult, SeasonsData.TeamLapResult rivalResult, bool ownLap)
    {
        // The row keeps the race of its last set-up; one never set up takes this one.
        m_RaceData ??= race;
        m_PlayCount++;
        m_NextLap = false;
        GameUtility.SetActive(m_PastLapContainer, false);
        GameUtility.SetActive(m_IncomingLapContainer, false);
        GameUtility.SetActive(m_NextLapContainer, false);
        GameUtility.SetActive(m_ButtonContainer, false);
        m_UnselectedButton?.SetShown(false);
        GameUtility.SetActive(m_ResultAnimationContainer, true);
        bool playerWon = playerResult.BeatRival;
        GameUtility.SetActive(m_ResultPlayerContainer, playerWon);
        GameUtility.SetActive(m_ResultRivalContainer, !playerWon);
        m_WinnerAnimator = playerWon ? m_ResultPlayerAnimator : m_ResultRivalAnimator;
        m_AnimatingLapResults = playerWon ? playerResult : rivalResult;
        m_AnimationBallIndex = 0;
        m_Lap = lap;
        m_PlayerLapResults = playerResult;
        m_RivalLapResults = rivalResult;
        m_IsPlayerLap = ownLap;
        m_Animating = true;
        if ((m_AnimatingLapResults.Shots?.Count ?? 0) == 0)
            FinishAnimation();
        else
            AnimateBall();
    }

    private void AnimateBall()
    {
        SeasonsData.TeamLapResult result = m_AnimatingLapResults!;
        int shots = result.Shots.Count;
        int s = result.Shots[m_AnimationBallIndex];
        m_BallHit = false;
        if (m_HitPointsLabel != null)
        {
            // Shown by its colour rather than switched on and off, and written only when the points differ from
            // the last ball's: a run of balls builds no text and lays nothing out again.
            m_HitPointsLabel.Color = s > 0 ? Theme.Money : Color.Clear;
            if (s > 0 && s != m_ShownHitPoints)
            {
                m_ShownHitPoints = s;
                GameUtility.SetOptionalTextIntValueWithSign(m_HitPointsLabel, s);
            }
        }
        int waiting = shots - m_AnimationBallIndex;
        for (int k = 0; k < m_Balls.Length; k++)
            GameUtility.SetActive(m_Balls[k], k >= 1 && k < waiting);
        for (int k = 0; k < m_RivalBalls.Length; k++)
            GameUtility.SetActive(m_RivalBalls[k], k >= 1 && k < waiting);
        m_WinnerAnimator?.SetTrigger(s != 0 ? LiveRaceResultAnimator.HIT : LiveRaceResultAnimator.MISS);

        LapRows.Sides sides = LapRows.SidesOf(m_RaceData, m_Lap);
        bool rival = result.TeamID == sides.RivalId && sides.RivalId.Length > 0;
        SeasonsData.LapDataTeamEntry? entry = rival ? sides.Rival : sides.Own;
        TeamsData.TeamData? team = rival ? sides.RivalTeam : sides.OwnTeam;
        string? shooterId = m_AnimationBallIndex < result.ShotsFor1stOwner ? entry?.Owner1 : entry?.Owner2;
        TeamsData.TeamMember? shooter = LapRows.Member(team, shooterId);
        foreach (UIProfilePicture? picture in m_AnimationProfiles)
        {
            if (picture == null)
                continue;
            picture.SetProfilePicture(shooter);
            picture.SetOnlineStatus(result.TeamID, shooter?.UserID);
        }
        if (m_AnimationNameLabel != null)
            m_AnimationNameLabel.Text = shooter?.DisplayName ?? RaceDetailsLapEntry.USER_NOT_FOUND;
    }

    /// <summary>A ball lands: its points go to the live race screen's running score, if that screen is known.</summary>
    public void OnBallHit()
    {
        if (!m_Animating || m_AnimatingLapResults is not { } result || m_AnimationBallIndex >= result.Shots.Count)
            return;
        if (m_BallHit)
            return;
        m_BallHit = true;
        int points = result.Shots[m_AnimationBallIndex];
        if (m_LiveRaceScreen == null && UIManager.instance?.currentScreen is LiveRaceAllLapsScreen screen)
            m_LiveRaceScreen = screen;
        m_LiveRaceScreen?.IncreaseScore(points, result.TeamID);
    }

    public void OnBallAnimationEnded()
    {
        if (!m_Animating || m_AnimatingLapResults == null)
            return;
        m_AnimationBallIndex++;
        if (m_AnimationBallIndex < m_AnimatingLapResults.Shots.Count)
            AnimateBall();
        else
            FinishAnimation();
    }

    private void FinishAnimation()
    {
        GameUtility.SetActive(m_Balls, false);
        GameUtility.SetActive(m_RivalBalls, false);
        m_WinnerAnimator?.Stop();
        m_Animating = false;
        // A lap both teams won (equal speed) scores for both; only the player's side played, so the rival's points join now.
        if (m_PlayerLapResults is { BeatRival: true } && m_RivalLapResults is { BeatRival: true } rivalResult && m_LiveRaceScreen != null)
            m_LiveRaceScreen.IncreaseScore(ShotsTotal(rivalResult), rivalResult.TeamID);
        if (m_RaceData != null && m_PlayerLapResults != null && m_RivalLapResults != null)
            SetupPastLap(m_Lap, m_RaceData, m_PlayerLapResults, m_RivalLapResults, m_IsPlayerLap);
        if (m_LapNumber > LAST_LAP_INDEX && m_LiveRaceScreen != null)
            m_LiveRaceScreen.LastLapAnimationFinished();
    }

    /// <summary>
    /// A row set up afresh during its animation shows the lap finished at once; the animation objects go. The
    /// balls it did not play still count: their points join the running score, so the header ends on the race's
    /// points, and a last lap cut short still hands the race over.
    /// </summary>
    private void StopAnimation()
    {
        if (!m_Animating)
            return;
        m_Animating = false;
        m_WinnerAnimator?.Stop();
        GameUtility.SetActive(m_ResultAnimationContainer, false);
        GameUtility.SetActive(m_Balls, false);
        GameUtility.SetActive(m_RivalBalls, false);
        if (m_LiveRaceScreen == null && UIManager.instance?.currentScreen is LiveRaceAllLapsScreen current)
            m_LiveRaceScreen = current;
        if (m_LiveRaceScreen == null || m_AnimatingLapResults is not { } result)
            return;
        int left = 0;
        for (int k = m_BallHit ? m_AnimationBallIndex + 1 : m_AnimationBallIndex; k < result.Shots.Count; k++)
            left += result.Shots[k];
        if (left != 0)
            m_LiveRaceScreen.IncreaseScore(left, result.TeamID);
        if (m_PlayerLapResults is { BeatRival: true } && m_RivalLapResults is { BeatRival: true } rivalResult)
            m_LiveRaceScreen.IncreaseScore(ShotsTotal(rivalResult), rivalResult.TeamID);
        if (m_Lap > LAST_LAP_INDEX)
            m_LiveRaceScreen.LastLapAnimationFinished();
    }

    public static int ShotsTotal(SeasonsData.TeamLapResult? result)
    {
        int total = 0;
        if (result?.Shots != null)
            foreach (int s in result.Shots)
                total += s;
        return total;
    }

    // ---- Selection ----

    public void OnUnselectedButton()
    {
        if (m_Mode != Mode.Unselected)
            return;
        m_Mode = Mode.Assisting;
        UpdateVisualsWithMode();
        s_OnAssistOnLap?.Invoke(m_LapNumber);
    }

    public void OnAssistWithLap(int lap)
    {
        if (lap == m_LapNumber || m_Mode != Mode.Assisting || m_NextLap)
            return;
        m_Mode = Mode.Unselected;
        UpdateVisualsWithMode();
    }

    /// <summary>The lap's buttons show for the next lap, the player's own lap and the lap chosen to assist.</summary>
    public void UpdateVisualsWithMode()
    {
        bool buttons = m_Mode != Mode.Unselected || m_NextLap;
        GameUtility.SetActive(m_ButtonContainer, buttons);
        m_UnselectedButton?.SetShown(!buttons);
    }

    /// <summary>The roll screen on this lap; back from there comes to the live race again.</summary>
    public void OnOpenLapButton()
    {
        if (m_RaceData != null)
            LapRows.OpenLap(m_RaceData, m_LapNumber, m_Mode == Mode.PlayersLap);
    }

    // ---- Look-ups ----

    private static void Owners(SeasonsData.LapDataTeamEntry? entry, TeamsData.TeamData? team, string teamId, UIProfilePicture?[] pictures, Label? name, UIProfilePicture?[] pictures2, Label? name2)
    {
        TeamsData.TeamMember? owner1 = LapRows.Member(team, entry?.Owner1);
        // A team of one rides both halves of its laps: its owner is named once.
        TeamsData.TeamMember? owner2 = entry?.Owner2 == entry?.Owner1 ? null : LapRows.Member(team, entry?.Owner2);
        LapRows.ShowMember(pictures, owner1, teamId);
        if (name != null)
            name.Text = owner1?.DisplayName ?? RaceDetailsLapEntry.USER_NOT_FOUND;
        foreach (UIProfilePicture? picture in pictures2)
            picture?.GameObject.SetActive(owner2 != null);
        if (owner2 != null)
            LapRows.ShowMember(pictures2, owner2, teamId);
        if (name2 != null)
        {
            name2.GameObject.SetActive(owner2 != null);
            name2.Text = owner2?.DisplayName ?? "";
        }
    }

    // Everyone with speed on the lap but its first owner (the second owner counts as an assister); the fastest is shown.
    private void Assisters(SeasonsData.LapDataTeamEntry? entry, TeamsData.TeamData? team, string teamId, GameObject?[] objects, UIProfilePicture?[] pictures, Label? name, Label? count)
    {
        m_LapAssistance.Clear();
        if (entry?.PlayerSpeedEntries != null)
        {
            foreach ((string owner, int speed) in entry.PlayerSpeedEntries)
                if (owner != entry.Owner1)
                    m_LapAssistance.Add(new AssistData { Owner = owner, Speed = speed });
        }
        if (count != null)
            count.GameObject.SetActive(m_LapAssistance.Count > 1);
        GameUtility.SetActive(objects, m_LapAssistance.Count > 0);
        if (m_LapAssistance.Count == 0)
            return;
        m_LapAssistance.Sort(static (a, b) => b.Speed.CompareTo(a.Speed));
        TeamsData.TeamMember? top = LapRows.Member(team, m_LapAssistance[0].Owner);
        LapRows.ShowMember(pictures, top, teamId);
        if (name != null)
            name.Text = top?.DisplayName ?? "";
        if (m_LapAssistance.Count > 1)
            GameUtility.SetOptionalTextIntValueWithSign(count, m_LapAssistance.Count - 1);
    }
}
