using Pitwall.Engine;

namespace Pitwall.Client.Seasons.Competitions;

/// <summary>One race of a bracket: its two teams, the player's own race marked, and a play button while the player can race it.</summary>
public class UIKnockoutEntry : UIWidgetBase
{
    public GameObject?[] m_PlayerObjects = [];
    public GameObject?[] m_NonPlayerObjects = [];
    public UIKnockoutEntryTeam? m_TeamEntryA;
    public UIKnockoutEntryTeam? m_TeamEntryB;
    public ActionButton? m_PlayRaceButton;
    public GameObject? m_PlayRaceObject;
    public SeasonsData.RaceData? m_RaceData;

    private bool m_Wired;

    public bool isPlayerRace => m_PlayerObjects.Length > 0 && m_PlayerObjects[0]?.ActiveSelf == true;

    public bool canPlay => m_PlayRaceObject?.ActiveSelf == true;

    /// <summary>A slot of the bracket with no team on either side: no race, so nothing is shown.</summary>
    public bool isEmpty { get; private set; }

    /// <summary>A team against a bye: it goes through without a race.</summary>
    public bool isWalkover { get; private set; }

    /// <summary>A race the two teams really ride: both sides are teams.</summary>
    public static bool IsRaced(SeasonsData.RivalPair? pair) => pair != null && !string.IsNullOrEmpty(pair.TeamA) && !string.IsNullOrEmpty(pair.TeamB);

    /// <summary>A short bracket's slot that nobody fills: neither side is a team.</summary>
    public static bool IsEmpty(SeasonsData.RivalPair? pair) => pair == null || string.IsNullOrEmpty(pair.TeamA) && string.IsNullOrEmpty(pair.TeamB);

    private void Wire()
    {
        if (m_Wired)
            return;
        m_Wired = true;
        m_PlayRaceButton?.SetListener(OnPlayRaceButton);
    }

    /// <summary>A drawn race; answers whether the player's team is in it.</summary>
    public bool Setup(SeasonsData.RaceData? race, SeasonsData.CupRound? nextRound, SeasonsData.RivalPair pair)
    {
        Wire();
        m_RaceData = race;
        isEmpty = IsEmpty(pair);
        isWalkover = !isEmpty && !IsRaced(pair);
        GameObject.SetActive(!isEmpty);
        m_TeamEntryA?.Setup(race, nextRound, pair.TeamA, isWalkover);
        m_TeamEntryB?.Setup(race, nextRound, pair.TeamB, isWalkover);
        Game? game = Game.instance;
        bool worldCup = race?.RaceEvent == SeasonsData.RaceEvent.WorldCupRace;
        string own = game?.TeamsData.GetPlayerTeamDataForCup(worldCup ? SeasonsData.WORLD_CUP : SeasonsData.SUPER_CUP)?.ID ?? "";
        bool player = own.Length > 0 && (pair.TeamA == own || pair.TeamB == own);
        CompetitionViews.SetAll(m_PlayerObjects, player);
        CompetitionViews.SetAll(m_NonPlayerObjects, !player);
        bool access = !worldCup || game?.UserData.gameData?.HasNationalTeamAccess() == true;
        bool tutorialDone = game?.tutorialManager.MainTutorialFinished == true;
        // A team through on a bye has no race to ride.
        GameUtility.SetActive(m_PlayRaceObject, player && !isWalkover && access && race is { RaceIsPlayable: true } && tutorialDone);
        return player;
    }

    /// <summary>A race not drawn yet.</summary>
    public void Setup()
    {
        Wire();
        m_RaceData = null;
        isEmpty = false;
        isWalkover = false;
        GameObject.SetActive(true);
        m_TeamEntryA?.Setup();
        m_TeamEntryB?.Setup();
        CompetitionViews.SetAll(m_PlayerObjects, false);
        CompetitionViews.SetAll(m_NonPlayerObjects, true);
        GameUtility.SetActive(m_PlayRaceObject, false);
    }

    public void OnPlayRaceButton()
    {
        SeasonsData.RaceData? race = m_RaceData;
        if (race == null || isEmpty || isWalkover)
            return;
        if (race.RaceIsLive)
            SeasonEntryPoints.JoinLiveRace(race);
        else
            RaceDetailsScreen.Open(race, false, true);
    }
}
