using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Results;

/// <summary>
/// A team's best-lap distribution over a race: which members ran a perfect lap on which laps, in the order of their
/// first one. The race screens that list pairings open it from a team's points.
/// </summary>
public class UIBestLapDistribution : Component
{
    public const int TITLE_TEXT = 9029016;
    public const int ROWS = 10;

    public GameObject? m_Panel;
    public ActionButton? m_CloseButton;
    public Label? m_TitleLabel;
    public UITeamMemberBestLapEntry?[] m_Entries = [];

    protected override void Awake() => m_CloseButton?.SetListener(Hide);

    public bool isShown => m_Panel != null && m_Panel.ActiveSelf;

    public void Hide() => GameUtility.SetActive(m_Panel, false);

    /// <summary>Each player with a perfect lap for the team and the laps (1-based), in the order of first perfect lap.</summary>
    public static List<(string Player, List<int> Laps)> Distribution(SeasonsData.RaceData race, string teamId)
    {
        var players = new List<(string Player, List<int> Laps)>();
        if (race.LapsSummary == null)
            return players;
        for (int n = 0; n < race.LapsSummary.Count; n++)
        {
            if (race.LapsSummary[n] is not { } summary || !summary.TryGetValue(teamId, out SeasonsData.TeamLapResult? result) || string.IsNullOrEmpty(result?.PerfectLapPlayerID))
                continue;
            int at = players.FindIndex(p => p.Player == result.PerfectLapPlayerID);
            if (at < 0)
                players.Add((result.PerfectLapPlayerID, new List<int> { n + 1 }));
            else
                players[at].Laps.Add(n + 1);
        }
        return players;
    }

    /// <summary>Fills a row for each member of the team's record with a perfect lap; players who are not members get none.</summary>
    public void Show(SeasonsData.RaceData race, string teamId)
    {
        TeamsData.TeamData? team = Game.instance?.SeasonsData.RivalsTeamData.GetValueOrDefault(teamId)
            ?? (Game.instance?.TeamsData.GetPlayerTeamData((int)race.RaceEvent) is { } own && own.ID == teamId ? own : null);
        foreach (UITeamMemberBestLapEntry? entry in m_Entries)
            entry?.GameObject.SetActive(false);
        if (m_TitleLabel != null)
            m_TitleLabel.Text = UIText.Get(TITLE_TEXT) + (team?.TeamName is { Length: > 0 } name ? " · " + name : "");
        string user = SeasonEntryPoints.UserId;
        int row = 0;
        foreach ((string player, List<int> laps) in Distribution(race, teamId))
        {
            TeamsData.TeamMember? member = team?.Members?.Find(m => m != null && m.UserID == player);
            if (member == null || row >= m_Entries.Length || m_Entries[row] is not { } entry)
                continue;
            entry.GameObject.SetActive(true);
            entry.Setup(member, laps, player == user);
            row++;
        }
        GameUtility.SetActive(m_Panel, true);
    }

    /// <summary>The panel over a screen: a dim, a card with the title, the member rows and a close button.</summary>
    public static UIBestLapDistribution Create(GameObject root)
    {
        RectTransform dim = Views.Dim(root);
        dim.GameObject.Name = "BestLapDistribution";
        var panel = new UIBestLapDistribution { m_Panel = dim.GameObject };
        RectTransform card = dim.Add(Views.Card("Card", Theme.DialogWidth));
        card.Anchors = AnchorPreset.Center;
        panel.m_TitleLabel = SeasonViews.Text(card, "Title", UIText.Get(TITLE_TEXT), Theme.HeadingSize, Theme.Text, bold: true);
        panel.m_Entries = new UITeamMemberBestLapEntry?[ROWS];
        for (int i = 0; i < ROWS; i++)
        {
            panel.m_Entries[i] = UITeamMemberBestLapEntry.Create(card.Add(new RectTransform("Member" + i)));
            panel.m_Entries[i]!.GameObject.SetActive(false);
        }
        panel.m_CloseButton = ActionButton.Create(dim.GameObject, "CloseButton", UIText.Get(SeasonScreen.CLOSE_LABEL));
        card.Add(Views.ButtonRow(Views.Button("Close", Theme.Secondary, panel.m_CloseButton)));
        dim.GameObject.AddComponent(panel);
        dim.GameObject.SetActive(false);
        return panel;
    }
}
