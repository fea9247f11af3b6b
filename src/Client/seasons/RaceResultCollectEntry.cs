/*
 * Fills and builds the card that shows one race's outcome in the reward popup. Create lays out the
 * labels, icon and badges on a given card, stores them in the entry's fields and attaches the
 * entry as a component; Setup then writes one race into those fields. The result comes from
 * SeasonRules.ResultOf, the points from the balance data, and the perfect laps and medals from the
 * race's own records under the user's id. Setup checks the labels and the icon for null before
 * use, so a card with only some of them still works.
 */
using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons;

/// <summary>The result card of one finished race in the hub's reward popup: result, points, perfect laps, medals, both teams.</summary>
public class RaceResultCollectEntry : Component
{
    /// <summary>
    /// Text ids for UIText. RACE_NAME_TEXT and POINTS_TEXT carry a number, so they go through
    /// SeasonRules.Text, which sets the number variable before the text is fetched.
    /// </summary>
    public const int RACE_NAME_TEXT = 8000899;
    public const int LOSE_TEXT = 8000606;
    public const int WIN_TEXT = 8000607;
    public const int DRAW_TEXT = 8000608;
    public const int POINTS_TEXT = 8000487;
    public const int PERFECT_LAP_TEXT = 9029034;
    public const int MEDALS_TEXT = 9002134;

    public Label? m_EventNameLabel;
    public Label? m_TrackName;
    public Label? m_ResultLabel;
    public Label? m_PointsLabel;
    public GameObject? m_TrophiesContainer;
    public Label? m_TrophiesLabel;
    public GameObject? m_PerfectLapContainer;
    public Label? m_PerfectLapLabel;
    public Image? m_EventTypeIcon;
    public UITeamDetails? m_PlayerDetails;
    public UITeamDetails? m_RivalDetails;
    public Label? m_PlayerName;
    public Label? m_RivalName;
    public Label? m_PlayerTeamPerfectLaps;
    public Label? m_RivalTeamPerfectLaps;

    /// <summary>
    /// Writes the race into the card and can run again for another race. Names, badges and team
    /// laps are written for any race, but result, points, perfect laps and medals only for a
    /// finished one. Missing game data leads to fallbacks such as an empty name, "-" or 0.
    /// </summary>
    public void Setup(SeasonsData.RaceData race)
    {
        Game? game = Game.instance;
        // The id counts from 0 while the player reads from 1, so the race with ID 0 is shown as
        // number 1.
        if (race.RaceEvent == SeasonsData.RaceEvent.ChampionshipRace && m_TrackName != null)
            m_TrackName.Text = SeasonRules.Text(RACE_NAME_TEXT, race.ID + 1);
        if (m_EventNameLabel != null)
            m_EventNameLabel.Text = UIText.Get(race.RaceEvent == SeasonsData.RaceEvent.CupRace ? CalendarRaceEntry.CUP_RACE_TEXT : CalendarRaceEntry.CHAMPIONSHIP_RACE_TEXT);
        // Picks the key for the icon's colour: a cup race uses the type of the player's cup, or -1
        // without a game or cup, and other races use CupType.Count, the value championship colours
        // are looked up by. If no colour data comes back, the icon keeps its colour.
        int circuit = race.RaceEvent == SeasonsData.RaceEvent.CupRace ? (int?)game?.SeasonsData.PlayerCup?.CupType ?? -1 : (int)CupsBalanceData.CupType.Count;
        if (m_EventTypeIcon != null && game?.teamCosmeticsManager?.GetCircuitColourData(circuit) is { } colours)
            m_EventTypeIcon.Color = colours.RaceColourMedium;
        TeamsData.TeamData? team = game?.TeamsData.GetPlayerTeamData((int)race.RaceEvent);
        // The team data found for this race event gives the id first, then the game data's own
        // answer for the race. The last resort is an empty string, which keeps the lookups below
        // free of null.
        string teamId = team?.ID ?? game?.UserData.gameData?.GetTeamID(race) ?? "";
        string user = SeasonEntryPoints.UserId;
        if (race.Finished)
        {
            // ResultOf gives Lose when the race has no result for this team or holds a value
            // outside 0 to 2, so the switches below need no case for an unknown result.
            SeasonsData.MatchResult result = SeasonRules.ResultOf(race, teamId);
            if (m_ResultLabel != null)
            {
                m_ResultLabel.Text = UIText.Get(result switch { SeasonsData.MatchResult.Win => WIN_TEXT, SeasonsData.MatchResult.Draw => DRAW_TEXT, _ => LOSE_TEXT });
                m_ResultLabel.Color = result switch { SeasonsData.MatchResult.Win => Theme.Positive, SeasonsData.MatchResult.Draw => Theme.Accent2, _ => Theme.Negative };
            }
            // The result's number is the index into the point table. A missing table, or one too
            // short for that index, gives 0 points instead of an exception.
            int[]? points = game?.TitleData.BalanceData?.GetPointDistribution(0)?.m_Points;
            int p = points != null && (int)result < points.Length ? points[(int)result] : 0;
            if (m_PointsLabel != null)
                m_PointsLabel.Text = SeasonRules.Text(POINTS_TEXT, p);
            // The user's own count, not the team's. Without a record it is 0, which hides the
            // whole container, so the "0" written to the label is not seen.
            int perfect = race.PlayerPoints != null && race.PlayerPoints.TryGetValue(user, out int pp) ? pp : 0;
            GameUtility.SetActive(m_PerfectLapContainer, perfect > 0);
            if (m_PerfectLapLabel != null)
                m_PerfectLapLabel.Text = UIConstants.PERFECT_LAP_ICON + Signed(perfect);
            int medals = race.PlayerTrophies != null && race.PlayerTrophies.TryGetValue(user, out int m) ? m : 0;
            GameUtility.SetActive(m_TrophiesContainer, medals > 0);
            if (m_TrophiesLabel != null)
                m_TrophiesLabel.Text = UIConstants.SEASON_PASS_MEDAL_ICON + Signed(medals);
        }
        if (m_PlayerName != null)
            m_PlayerName.Text = team?.TeamName ?? "";
        m_PlayerDetails?.Setup(team);
        // The rival depends on the teamId found above. With no rival id the team lookup is
        // skipped, the name becomes "-" and the rival's details are left untouched.
        string? rivalId = race.GetRival(teamId);
        TeamsData.TeamData? rival = string.IsNullOrEmpty(rivalId) ? null : game?.SeasonsData.GetRivalTeamData(rivalId, true);
        if (m_RivalName != null)
            m_RivalName.Text = rival?.TeamName ?? "-";
        if (rival != null)
            m_RivalDetails?.Setup(rival);
        // Team laps are looked up under the game data's TeamID, not under the teamId that decided
        // the result. The rival's count below uses rivalId, and either one falls back to 0.
        string clubId = game?.UserData.gameData?.TeamID ?? "";
        if (m_PlayerTeamPerfectLaps != null)
            m_PlayerTeamPerfectLaps.Text = (race.TeamPoints != null && race.TeamPoints.TryGetValue(clubId, out int tp) ? tp : 0).ToString(CultureInfo.InvariantCulture);
        if (m_RivalTeamPerfectLaps != null)
            m_RivalTeamPerfectLaps.Text = (rivalId != null && race.TeamPoints != null && race.TeamPoints.TryGetValue(rivalId, out int rp) ? rp : 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Puts a plus before gains only: 3 gives "+3", 0 gives "0" and -2 gives "-2", the minus coming
    /// from the number itself.
    /// </summary>
    private static string Signed(int value) => (value > 0 ? "+" : "") + value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The card in the theme: race and result, then the two teams with their perfect laps.</summary>
    public static RaceResultCollectEntry Create(RectTransform card)
    {
        // The entry is filled field by field and attached to the card only at the end, when its
        // references are in place.
        var entry = new RaceResultCollectEntry();
        RectTransform top = card.Add(SeasonViews.Row("Top", Theme.BodySize * 1.5f));
        entry.m_EventTypeIcon = SeasonViews.Block(top, "EventIcon", Theme.Accent, 20, 20, 10);
        entry.m_EventNameLabel = SeasonViews.Text(top, "Event", "", Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.MiddleLeft);
        entry.m_TrackName = SeasonViews.Text(top, "Track", "", Theme.BodySize, Theme.Text, bold: true, align: TextAnchor.MiddleRight);
        entry.m_ResultLabel = SeasonViews.Text(card, "Result", "", Theme.TitleSize, Theme.Text, bold: true);
        RectTransform scores = card.Add(SeasonViews.Row("Scores", Theme.BodySize * 1.5f));
        entry.m_PointsLabel = SeasonViews.Text(scores, "Points", "", Theme.BodySize, Theme.Accent, bold: true);
        // Each amount carries its icon and a word for it: the player's perfect laps and the race's medals.
        RectTransform perfect = scores.Add(SeasonViews.Row("PerfectLap", Theme.BodySize * 1.5f, Theme.Space1));
        SeasonViews.Text(perfect, "Name", UIText.Get(PERFECT_LAP_TEXT), Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.MiddleRight);
        entry.m_PerfectLapLabel = SeasonViews.Text(perfect, "Amount", "", Theme.BodySize, Theme.Text, bold: true, width: 110);
        // Setup puts an icon constant in front of the amount, so this label and the medals' one
        // have rich text switched on.
        entry.m_PerfectLapLabel.RichText = true;
        // The container is the whole row, so hiding it at 0 takes the word away along with the
        // amount.
        entry.m_PerfectLapContainer = perfect.GameObject;
        RectTransform medals = scores.Add(SeasonViews.Row("Medals", Theme.BodySize * 1.5f, Theme.Space1));
        SeasonViews.Text(medals, "Name", UIText.Get(MEDALS_TEXT), Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.MiddleRight);
        entry.m_TrophiesLabel = SeasonViews.Text(medals, "Amount", "", Theme.BodySize, Theme.Text, bold: true, width: 110);
        entry.m_TrophiesLabel.RichText = true;
        entry.m_TrophiesContainer = medals.GameObject;
        RectTransform teams = card.Add(SeasonViews.Row("Teams", Theme.BodySize * 1.5f));
        // The children are added in mirrored order: own badge, name and laps, then the rival's
        // laps, name and badge.
        UITeamBadge ownBadge = TeamViews.Badge(teams, 44);
        entry.m_PlayerName = SeasonViews.Text(teams, "Player", "", Theme.BodySize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        // The details component sits on the name label's object but draws into the badge made
        // before it, so the badge has to exist first.
        entry.m_PlayerDetails = entry.m_PlayerName.GameObject.AddComponent(new UITeamDetails { m_TeamBadge = ownBadge });
        entry.m_PlayerTeamPerfectLaps = SeasonViews.Text(teams, "PlayerPerfect", "", Theme.BodySize, Theme.Accent, bold: true, width: 70);
        entry.m_RivalTeamPerfectLaps = SeasonViews.Text(teams, "RivalPerfect", "", Theme.BodySize, Theme.Accent2, bold: true, width: 70);
        entry.m_RivalName = SeasonViews.Text(teams, "Rival", "", Theme.BodySize, Theme.Text, bold: true, align: TextAnchor.MiddleRight);
        UITeamBadge rivalBadge = TeamViews.Badge(teams, 44);
        entry.m_RivalDetails = entry.m_RivalName.GameObject.AddComponent(new UITeamDetails { m_TeamBadge = rivalBadge });
        card.GameObject.AddComponent(entry);
        return entry;
    }
}
