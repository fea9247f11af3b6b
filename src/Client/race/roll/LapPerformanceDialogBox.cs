/*
 * Ranks a lap's teams by speed and redraws them while the dialog is open. ShowLaps fills the rows,
 * shows the dialog and subscribes to the season data's lap updates; a matching update runs
 * SetupLaps again, and Hide unsubscribes. SetupLaps reads the race from the running game into
 * m_Teams, sorts that list and hands one item to each row in m_TeamEntries. BuildLook creates
 * those rows and uses the close button that BuildView makes sure of, so BuildView has to run
 * first.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Roll;

/// <summary>
/// A lap's results: the teams of its fixture, best first, with each lap owner and the lap's speed. It follows the
/// lap while open.
/// </summary>
public class LapPerformanceDialogBox : UIDialogBox, IDialogLook
{
    /// <summary>
    /// Decides the icon and owner picture in each row, and whether lap updates are followed:
    /// OnLapUpdated acts in Laps only.
    /// </summary>
    public enum Mode
    {
        Laps = 0,
        Pitstop = 1,
        Qualifying = 2,
    }

    /// <summary>
    /// One team's result, copied out of the lap's entry so that the list can be sorted without
    /// touching the season data.
    /// </summary>
    public class TrioTeamLapData
    {
        public string TeamID = "";
        public string Owner = "";
        public int LapPerformance;
    }

    public const int LAP_TEXT = 8000304;
    public const int COLUMN_TEXT = 9061019;
    /// <summary>
    /// A lap's document holds two entries, TeamA and TeamB, hence two rows. The list's height and
    /// the number of rows built both come from this value.
    /// </summary>
    private const int ROWS = 2;

    public Label? m_LapLabel;
    public Label? m_ColumnLabel;
    public LapAllTeamsEntry?[] m_TeamEntries = [];
    public ScrollRect? m_TeamEntriesScrollRect;
    public int m_RaceGlobalID;
    /// <summary>
    /// Counts from zero, as the index into the fixture's laps; only the label adds one.
    /// </summary>
    public int m_LapID;
    public Mode m_Mode;
    public readonly List<TrioTeamLapData> m_Teams = new();
    private Action<string, int, int, int, int, int>? m_OnLapUpdated;
    /// <summary>
    /// The season data the handler is attached to, or null when it is attached to none. It keeps a
    /// second ShowLaps from subscribing twice, and lets Hide detach from the same object even if
    /// the game's current one has changed.
    /// </summary>
    private SeasonsData? m_Subscribed;

    public override void BuildView(GameObject root)
    {
        // BuildLook reads m_CloseButtons[0], so the list must hold at least one button; one that
        // is already there is kept.
        if (m_CloseButtons.Count == 0)
            m_CloseButtons.Add(ActionButton.Create(root, "CloseButton", UIText.Get(AssistingPlayerDialogBox.CLOSE_TEXT)));
    }

    public void ShowLaps(int raceGlobalId, int lap)
    {
        // The mode is set before the rows are filled because SetupLaps passes it on to each of
        // them.
        m_Mode = Mode.Laps;
        SetupLaps(raceGlobalId, lap);
        Show();
        // Calling ShowLaps again while open changes the race and lap but keeps the one
        // subscription, since OnLapUpdated compares against the current fields.
        if (m_Subscribed == null && Game.instance?.SeasonsData is { } seasons)
        {
            m_OnLapUpdated ??= OnLapUpdated;
            seasons.OnLapUpdated += m_OnLapUpdated;
            m_Subscribed = seasons;
        }
    }

    public void ShowPitstop(SeasonsData.RaceData race)
    {
        // With the mode changed, a lap subscription still held from ShowLaps no longer redraws the
        // rows.
        m_Mode = Mode.Pitstop;
        SetupPitstop(race);
        Show();
    }

    public override void Hide()
    {
        base.Hide();
        if (m_Subscribed != null && m_OnLapUpdated != null)
            m_Subscribed.OnLapUpdated -= m_OnLapUpdated;
        m_Subscribed = null;
    }

    /// <summary>
    /// Compares only the race and lap, so a change by either team redraws both rows and can swap
    /// their order. The speed in the event is not used: SetupLaps reads the lap again from the
    /// season data.
    /// </summary>
    public void OnLapUpdated(string teamId, int raceGlobalId, int lap, int speed, int delta, int defends)
    {
        if (m_Mode == Mode.Laps && raceGlobalId == m_RaceGlobalID && lap == m_LapID)
            SetupLaps(raceGlobalId, lap);
    }

    /// <summary>The lap's teams, best first; a lap not known yet shows no rows.</summary>
    public void SetupLaps(int raceGlobalId, int lap)
    {
        m_RaceGlobalID = raceGlobalId;
        m_LapID = lap;
        // UIText.Get takes no arguments for the text's number, so it goes through this shared
        // static value: set just before the lookup and put back to 0 after it, so that later texts
        // don't pick it up. Lap 0 gives 1.
        StringVariableParser.intValue1 = lap + 1;
        if (m_LapLabel != null)
            m_LapLabel.Text = UIText.Get(LAP_TEXT);
        StringVariableParser.intValue1 = 0;
        if (m_ColumnLabel != null)
            m_ColumnLabel.Text = UIText.Get(COLUMN_TEXT);
        Game? game = Game.instance;
        SeasonsData.RaceData? race = game?.SeasonsData.GetRaceFromGlobalID(raceGlobalId);
        // Null for an unknown race, a race without a fixture or laps, or an index out of range:
        // with 5 laps, 0 to 4 are accepted. The list then stays empty and the loop below hides the
        // rows.
        SeasonsData.LapData? lapData = race?.Fixture?.Laps is { } laps && lap >= 0 && lap < laps.Length ? laps[lap] : null;
        m_Teams.Clear();
        // A side with no team id yet is left out, so the list can hold zero, one or two teams.
        if (lapData != null)
            foreach (SeasonsData.LapDataTeamEntry entry in new[] { lapData.TeamA, lapData.TeamB })
                if (!string.IsNullOrEmpty(entry.TeamId))
                    m_Teams.Add(new TrioTeamLapData { TeamID = entry.TeamId, Owner = entry.Owner1, LapPerformance = entry.SpeedValue });
        // Comparing b with a sorts downwards: speeds 120 and 340 become 340, 120. List.Sort
        // promises no order between equal speeds.
        m_Teams.Sort(static (a, b) => b.LapPerformance.CompareTo(a.LapPerformance));
        // PlayerTeamId gives "" when the player has no team. That matches no row, because entries
        // with an empty team id were skipped above.
        string? own = race != null && game != null ? DiceGameManager.PlayerTeamId(game, race) : null;
        string? rival = race?.GetRival(own);
        for (int i = 0; i < m_TeamEntries.Length; i++)
        {
            LapAllTeamsEntry? row = m_TeamEntries[i];
            if (row == null)
                continue;
            // Rows without a team are hidden, not just skipped, since they may still show a team
            // from an earlier fill.
            bool shown = i < m_Teams.Count;
            row.GameObject.SetActive(shown);
            if (!shown)
                continue;
            TrioTeamLapData t = m_Teams[i];
            // The player's team and other teams come from different stores, and a world-cup race
            // needs the national team. race! holds here because m_Teams has items only when a lap
            // was found, which takes a race.
            TeamsData.TeamData? team = t.TeamID == own ? game?.TeamsData.GetPlayerTeamData(race!.RaceEvent == SeasonsData.RaceEvent.WorldCupRace)
                : game?.SeasonsData.GetRivalTeamData(t.TeamID, false);
            row.Setup(i, t.Owner, team, t.LapPerformance, t.TeamID == own, t.TeamID == rival, m_Mode);
        }
    }

    public void SetupPitstop(SeasonsData.RaceData race)
    {
    }

    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        RectTransform head = card.Add(RaceViews.Row("Head", 64, Theme.Space3));
        m_LapLabel = RaceViews.FigureLabel(head, "Lap", Theme.HeadingSize, Theme.Text);
        m_LapLabel.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        m_ColumnLabel = RaceViews.FigureLabel(head, "Column", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleRight);
        m_ColumnLabel.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 200;
        var list = new RectTransform("Teams");
        // The visible height fits the rows exactly: 112 is the row height used in BuildRow, with
        // one spacing counted for each row. Change both 112s together.
        list.With(new LayoutElement { PreferredHeight = ROWS * (112 + Theme.Space2) });
        list.With(new RectMask());
        card.Add(list);
        var rows = new RectTransform("Content") { Anchors = AnchorPreset.StretchTop, Insets = new RectOffset(0) };
        rows.With(new VerticalLayoutGroup { Spacing = Theme.Space2, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        // The content grows with its active rows, while the fixed-height parent masks it and the
        // scroll rect moves it.
        rows.With(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
        list.Add(rows);
        m_TeamEntriesScrollRect = list.With(new ScrollRect { Content = rows, Horizontal = false, Vertical = true, Movement = ScrollRect.MovementType.Elastic });
        m_TeamEntries = new LapAllTeamsEntry?[ROWS];
        for (int i = 0; i < ROWS; i++)
            m_TeamEntries[i] = BuildRow(rows, i);
        card.Add(Views.ButtonRow(Views.Button("Close", Theme.Secondary, m_CloseButtons[0])));
        visual.SetCard(card);
    }

    /// <summary>
    /// Builds one row and connects its parts to a LapAllTeamsEntry. The order in which children are
    /// added is their order from left to right: position, badge, owner, team name, speed.
    /// </summary>
    private static LapAllTeamsEntry BuildRow(RectTransform parent, int index)
    {
        RectTransform row = RaceViews.Row("Team" + index, 112, Theme.Space3);
        row.GameObject.GetComponent<HorizontalLayoutGroup>()!.Padding = new RectOffset(Theme.Space3, Theme.Space3, Theme.Space2, Theme.Space2);
        row.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = false });
        parent.Add(row);
        var entry = row.With(new LapAllTeamsEntry());
        foreach ((string name, Color colour) in new[] { ("TeamHighlight", Theme.Accent), ("RivalHighlight", Theme.Accent2) })
        {
            var mark = new RectTransform(name) { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
            // A clear fill with a coloured outline, so the mark frames the row without covering
            // it.
            mark.With(new Image { Color = Color.Clear, CornerRadius = Theme.RowRadius, OutlineWidth = 4, OutlineColor = colour, RaycastTarget = false });
            // Takes the mark out of the row's horizontal layout; otherwise it would take up a
            // column instead of stretching over the whole row.
            mark.With(new LayoutElement { IgnoreLayout = true });
            row.Add(mark);
            if (name == "TeamHighlight")
                entry.m_TeamHighlight = mark.GameObject;
            else
                entry.m_RivalHighlight = mark.GameObject;
        }
        entry.m_PositionLabel = RaceViews.FigureLabel(row, "Position", Theme.SubheadingSize, Theme.TextSecondary, TextAnchor.MiddleCenter);
        entry.m_PositionLabel.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 56;
        var badge = new RectTransform("Badge");
        badge.With(new LayoutElement { PreferredWidth = 80, PreferredHeight = 80 });
        RectTransform backing = badge.Add(Views.Fill("Backing"));
        RectTransform logo = badge.Add(new RectTransform("Logo") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(16) });
        entry.m_TeamBadge = badge.With(new UITeamBadge
        {
            m_Backing = backing.With(new Image { Color = Theme.Surface, PreserveAspect = true, RaycastTarget = false }),
            m_Logo = logo.With(new Image { Color = Color.Clear, PreserveAspect = true, RaycastTarget = false }),
        });
        row.Add(badge);
        entry.m_ProfilePicture = RaceViews.Picture(row, "Owner", 72);
        entry.m_ProfilePictureObject = entry.m_ProfilePicture.GameObject;
        ThemeLabel teamName = RaceViews.PlayerLabel(row, "Team", Theme.BodySize, Theme.Text);
        teamName.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        entry.m_TeamNameLabel = teamName;
        entry.m_PerformanceLabel = RaceViews.FigureLabel(row, "Speed", Theme.SubheadingSize, Theme.Accent2, TextAnchor.MiddleRight);
        entry.m_PerformanceLabel.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 180;
        // Stays hidden until SetupLaps has a team for it.
        row.GameObject.SetActive(false);
        return entry;
    }
}
