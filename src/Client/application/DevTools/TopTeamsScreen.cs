using System.Collections;
using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Application.DevTools;

/// <summary>
/// A tool screen that draws a top-teams table from a pasted text report: a header line naming the columns, then a
/// line per team with its fields separated by "-" (id, name, figure, "[a,b,c]" cosmetics, nationality).
/// </summary>
public class TopTeamsScreen : UIScreen
{
    public enum Mode
    {
        Points = 0,
        FastestLaps = 1,
        PerfectLaps = 2,
        Level = 3,
    }

    public const string END_OF_TABLE = "---------";
    public const int DEFAULT_ENTRIES = 10;

    public Mode m_Mode;
    public string m_Results = "";
    public GlobalLeaderboardEntry[] m_TopEntries = [];

    private bool m_Started;

    /// <summary>The routine is done (or stopped for want of a header).</summary>
    public bool isDone { get; private set; }

    public static string HeaderText(Mode mode) => mode switch
    {
        Mode.FastestLaps => "Club ID  Club Name  Fastest Laps  Cosmetics",
        Mode.PerfectLaps => "Club ID  Club Name  Perfect Laps  Cosmetics",
        Mode.Level => "Club ID  Club Name  Level  Cosmetics  ",
        _ => "Club ID  Club Name  Points  Cosmetics ",
    };

    public override void BuildView(GameObject root)
    {
        RectTransform page = Views.Fill("Page", root);
        page.With(new Image { Color = Theme.Background, RaycastTarget = false });
        page.With(AppViews.Column(Theme.Space2, new RectOffset(Theme.ScreenPadding)));
        page.Add(Views.Label("Title", "Top teams", Theme.TitleSize, Theme.Text, bold: true));
        var entries = new GlobalLeaderboardEntry[DEFAULT_ENTRIES];
        for (int i = 0; i < entries.Length; i++)
        {
            entries[i] = GlobalLeaderboardEntry.Create(page.GameObject, i);
            entries[i].GameObject.SetActive(false);
        }
        // Takes the space left, so the rows keep their own height.
        page.Add(new RectTransform("Rest")).With(new LayoutElement { FlexibleHeight = 1 });
        if (m_TopEntries.Length == 0)
            m_TopEntries = entries;
    }

    public override void OnStart()
    {
        base.OnStart();
        m_Started = true;
        isDone = false;
        StartRoutine(Run());
    }

    /// <summary>
    /// Opens the tool on a pasted report, in the mode of the first header the report holds (points without one).
    /// A screen already loaded draws the new report at once.
    /// </summary>
    public static void Open(string report)
    {
        UIManager? ui = UIManager.instance;
        if (ui == null)
            return;
        Mode mode = Enum.GetValues<Mode>().FirstOrDefault(m => ParseReport(report, m) != null);
        ui.GetScreen<TopTeamsScreen>(screen =>
        {
            screen.m_Results = report;
            screen.m_Mode = mode;
            if (screen.m_Started)
                screen.StartRoutine(screen.Run());
            ui.ChangeScreen(screen, true);
        });
    }

    private IEnumerator Run()
    {
        // A running session is kept: the tool needs only the cosmetics, and a new session would end the live one.
        if (!Game.IsActive)
            Game.CreateGame(true);
        while (Game.instance is { } game && !game.teamCosmeticsManager.isLoaded)
            yield return null;
        UIManager.instance?.FadeOut();
        List<SharedData.GlobalLeaderboardEntry>? teams = ParseReport(m_Results, m_Mode);
        if (teams != null)
            ShowEntries(teams);
        isDone = true;
    }

    /// <summary>Fills one widget per team and hides the rest.</summary>
    public void ShowEntries(IReadOnlyList<SharedData.GlobalLeaderboardEntry> teams)
    {
        for (int k = 0; k < m_TopEntries.Length; k++)
        {
            GlobalLeaderboardEntry widget = m_TopEntries[k];
            if (teams.Count > k)
            {
                SharedData.GlobalLeaderboardEntry t = teams[k];
                widget.Setup(k, t.TeamID, t.TeamName, t.TotalSeasonPoints, 0, 0, 0, t.TeamNationality, t.TeamCosmetics, false);
                widget.GameObject.SetActive(true);
            }
            else
            {
                widget.GameObject.SetActive(false);
            }
        }
    }

    /// <summary>
    /// The teams of a report: the lines after the first that holds the mode's header, up to the end or a line of
    /// dashes. Null when there is no header line or nothing after it; lines that cannot be read are skipped.
    /// </summary>
    public static List<SharedData.GlobalLeaderboardEntry>? ParseReport(string? report, Mode mode)
    {
        string[] lines = (report ?? "").Split('\n');
        string header = HeaderText(mode);
        int at = Array.FindIndex(lines, l => l.Contains(header, StringComparison.Ordinal));
        if (at < 0 || at == lines.Length - 1)
            return null;
        var teams = new List<SharedData.GlobalLeaderboardEntry>();
        for (int i = at + 1; i < lines.Length; i++)
        {
            if (lines[i].Contains(END_OF_TABLE, StringComparison.Ordinal))
                break;
            if (ParseLine(lines[i]) is { } team)
                teams.Add(team);
        }
        return teams;
    }

    /// <summary>
    /// One team line. The figure, cosmetics and nationality are read from the end, so a team name holding "-" stays
    /// whole; the three cosmetics fill the first three places of the five-place cosmetics array.
    /// </summary>
    public static SharedData.GlobalLeaderboardEntry? ParseLine(string line)
    {
        string[] fields = line.TrimEnd('\r').Split('-');
        if (fields.Length < 5)
            return null;
        if (!TryInt(fields[^1], out int nationality) || !TryInt(fields[^3], out int figure) || ParseCosmetics(fields[^2]) is not { } cosmetics)
            return null;
        var entry = new SharedData.GlobalLeaderboardEntry
        {
            TeamID = fields[0].Trim(),
            TeamName = string.Join("-", fields[1..^3]).Trim(),
            TotalSeasonPoints = figure,
            TeamNationality = nationality,
        };
        for (int i = 0; i < cosmetics.Length && i < entry.TeamCosmetics.Length; i++)
            entry.TeamCosmetics[i] = cosmetics[i];
        return entry;
    }

    private static int[]? ParseCosmetics(string field)
    {
        int open = field.IndexOf('[');
        int close = field.IndexOf(']');
        if (open < 0 || close < open)
            return null;
        string[] parts = field[(open + 1)..close].Split(',');
        if (parts.Length != 3)
            return null;
        var values = new int[3];
        for (int i = 0; i < 3; i++)
        {
            if (!TryInt(parts[i], out values[i]))
                return null;
        }
        return values;
    }

    private static bool TryInt(string text, out int value) =>
        int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
