using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Competitions;

/// <summary>One team of a bracket race: its name and colour, its race points once raced, and marks for out and for the player's own.</summary>
public class UIKnockoutEntryTeam : UIWidgetBase
{
    public const int BYE_TEXT = 9035040;
    public const int THROUGH_TEXT = 9035057;

    public Label? m_TeamName;
    public UITeamBadge? m_TeamBadge;
    public UIFlag? m_TeamFlag;
    public Image? m_TeamColour;
    public GameObject? m_KnockedOutObject;
    public GameObject?[] m_PlayerTeamObject = [];
    public Label? m_PerfectLapsLabel;
    public ActionButton? m_ViewTeamButton;
    public GameObject? m_ContentObject;
    public GameObject?[] m_RaceFinishedObjects = [];
    public GameObject?[] m_FuturePairingObjects = [];
    public GameObject? m_LoadingObject;
    /// <summary>Shown on a team whose rival is a bye: it goes through without a race.</summary>
    public GameObject? m_ThroughObject;
    public TeamsData.TeamData? m_TeamData;

    private string m_TeamId = "";
    private bool m_Wired;

    public string teamId => m_TeamId;

    public bool isKnockedOut => m_KnockedOutObject?.ActiveSelf == true;

    public bool isPlayerTeam => m_PlayerTeamObject.Length > 0 && m_PlayerTeamObject[0]?.ActiveSelf == true;

    public bool isUndrawn => m_FuturePairingObjects.Length > 0 && m_FuturePairingObjects[0]?.ActiveSelf == true;

    public bool isLoading => m_LoadingObject?.ActiveSelf == true;

    public bool isThrough => m_ThroughObject?.ActiveSelf == true;

    private void Wire()
    {
        if (m_Wired)
            return;
        m_Wired = true;
        m_ViewTeamButton?.SetListener(OnViewTeamButton);
    }

    /// <summary>A team of a drawn race; <paramref name="through"/> when its rival is a bye and it goes through unraced.</summary>
    public void Setup(SeasonsData.RaceData? race, SeasonsData.CupRound? nextRound, string teamId, bool through = false)
    {
        Wire();
        Game? game = Game.instance;
        m_TeamId = teamId ?? "";
        CompetitionViews.SetAll(m_FuturePairingObjects, false);
        m_TeamData = m_TeamId.Length > 0 ? game?.SeasonsData.GetRivalTeamData(m_TeamId, true) : null;
        if (m_TeamId.Length == 0)
        {
            // A bracket short of teams gives byes: the slot stays empty and its rival goes through.
            CompetitionViews.Set(m_TeamName, UIText.Get(BYE_TEXT));
            if (m_TeamColour != null)
                m_TeamColour.Color = Theme.Stroke;
            GameUtility.SetActive(m_ContentObject, true);
            GameUtility.SetActive(m_LoadingObject, false);
        }
        else if (m_TeamData != null)
        {
            ShowTeam(m_TeamData);
        }
        else
        {
            GameUtility.SetActive(m_ContentObject, false);
            GameUtility.SetActive(m_LoadingObject, true);
            game?.SeasonsData.LoadRivalTeamData(m_TeamId, OnRivalDataLoaded);
        }
        GameUtility.SetActive(m_ThroughObject, through && m_TeamId.Length > 0);
        // A walkover has no race points to show.
        bool finished = race is { Finished: true } && !through;
        if (finished)
        {
            int points = race!.TeamPoints != null && race.TeamPoints.TryGetValue(m_TeamId, out int p) ? p : 0;
            CompetitionViews.Set(m_PerfectLapsLabel, points.ToString(CultureInfo.InvariantCulture));
        }
        CompetitionViews.SetAll(m_RaceFinishedObjects, finished && m_TeamId.Length > 0);
        GameUtility.SetActive(m_KnockedOutObject, nextRound != null && m_TeamId.Length > 0 && !IsTeamInRound(nextRound, m_TeamId));
        string playerTeam = race != null ? game?.TeamsData.GetPlayerTeamData((int)race.RaceEvent)?.ID ?? "" : "";
        CompetitionViews.SetAll(m_PlayerTeamObject, m_TeamId.Length > 0 && m_TeamId == playerTeam);
    }

    /// <summary>A team not drawn yet.</summary>
    public void Setup()
    {
        Wire();
        m_TeamId = "";
        m_TeamData = null;
        CompetitionViews.Set(m_TeamName, "");
        if (m_TeamColour != null)
            m_TeamColour.Color = Theme.Stroke;
        GameUtility.SetActive(m_ContentObject, false);
        GameUtility.SetActive(m_LoadingObject, false);
        GameUtility.SetActive(m_KnockedOutObject, false);
        GameUtility.SetActive(m_ThroughObject, false);
        CompetitionViews.SetAll(m_RaceFinishedObjects, false);
        CompetitionViews.SetAll(m_FuturePairingObjects, true);
        CompetitionViews.SetAll(m_PlayerTeamObject, false);
    }

    public void OnRivalDataLoaded(TeamsData.TeamData? team)
    {
        // The row may show another team by now; a team that could not be read keeps its loading mark.
        if (team == null || team.ID != m_TeamId)
            return;
        m_TeamData = team;
        ShowTeam(team);
    }

    private void ShowTeam(TeamsData.TeamData team)
    {
        CompetitionViews.Set(m_TeamName, team.TeamName ?? "");
        m_TeamBadge?.Setup(team);
        m_TeamFlag?.SetNationality(team.NationalityId);
        if (m_TeamColour != null)
            m_TeamColour.Color = Game.instance?.teamCosmeticsManager?.GetTeamColours(team)?.PrimaryColor ?? Theme.Stroke;
        GameUtility.SetActive(m_ContentObject, true);
        GameUtility.SetActive(m_LoadingObject, false);
    }

    public static bool IsTeamInRound(SeasonsData.CupRound? round, string teamId) =>
        round?.RoundPairs?.Exists(p => p != null && (p.TeamA == teamId || p.TeamB == teamId)) == true;

    public void OnViewTeamButton()
    {
        if (m_TeamData != null)
            CompetitionEntryPoints.ShowTeam(m_TeamData.ID);
    }
}
