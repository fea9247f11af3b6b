using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Results;

/// <summary>
/// One pairing of a race: both teams side by side with name, colour and their points in the race, marked when the
/// player's team is one of them. A side whose team record is not held yet is loaded first; the row shows its
/// loading state until both are there.
/// </summary>
public class UIFixtureEntry : Component
{
    /// <summary>One side of a row.</summary>
    public class LiveFixtureTeamData
    {
        public string TeamID = "";
        public TeamsData.TeamData? TeamData;
        public Color TeamColor = Color.White;
        public bool IsPlayer;
        public bool IsRival;
        public int PerfectLaps;
    }

    public const float HEIGHT = 104;
    public const float BADGE = 48;
    public const string NO_TEAM = "-";

    public GameObject? m_PlayerFixtureContainer;
    public Label? m_TeamAName;
    public Label? m_TeamBName;
    public Image? m_TeamAColor;
    public Image? m_TeamBColor;
    public UITeamBadge? m_TeamABadge;
    public UITeamBadge? m_TeamBBadge;
    public GameObject? m_TeamAPerfectLapsContainer;
    public GameObject? m_TeamBPerfectLapsContainer;
    public ActionButton? m_TeamAPerfectLapsButton;
    public ActionButton? m_TeamBPerfectLapsButton;
    public Label? m_TeamAPerfectLaps;
    public Label? m_TeamBPerfectLaps;
    public ActionButton? m_TeamAButton;
    public ActionButton? m_TeamBButton;
    public GameObject? m_LoadingObject;
    /// <summary>What the row shows once both sides are known; hidden while loading.</summary>
    public GameObject? m_ContentObject;

    /// <summary>The host's answer to a perfect-laps button: the best laps of the team with that id.</summary>
    public Action<string>? m_BestLapsRequested;

    protected LiveFixtureTeamData? m_TeamAData;
    protected LiveFixtureTeamData? m_TeamBData;
    private bool m_Loading;

    public LiveFixtureTeamData? teamA => m_TeamAData;

    public LiveFixtureTeamData? teamB => m_TeamBData;

    public bool isLoading => m_Loading;

    protected override void Awake()
    {
        m_TeamAPerfectLapsButton?.SetListener(() => RequestBestLaps(m_TeamAData));
        m_TeamBPerfectLapsButton?.SetListener(() => RequestBestLaps(m_TeamBData));
        m_TeamAButton?.SetListener(() => SeasonViews.ShowTeam(m_TeamAData?.TeamData));
        m_TeamBButton?.SetListener(() => SeasonViews.ShowTeam(m_TeamBData?.TeamData));
    }

    /// <summary>
    /// The player's team always takes the left side, in the player's colour, as the race's own header shows it;
    /// the other pairings keep the order of the race's pairs.
    /// </summary>
    public void Setup(LiveFixtureTeamData a, LiveFixtureTeamData b)
    {
        if (b.IsPlayer && !a.IsPlayer)
            (a, b) = (b, a);
        m_TeamAData = a;
        m_TeamBData = b;
        Refresh();
    }

    /// <summary>Draws the row, or asks for the missing team records and waits for them.</summary>
    protected virtual bool Refresh()
    {
        LiveFixtureTeamData? a = m_TeamAData, b = m_TeamBData;
        if (a == null || b == null)
            return false;
        bool missing = Load(a) | Load(b);
        m_Loading = missing;
        GameUtility.SetActive(m_LoadingObject, missing);
        GameUtility.SetActive(m_ContentObject, !missing);
        if (missing)
            return false;
        GameUtility.SetActive(m_PlayerFixtureContainer, a.IsPlayer || b.IsPlayer);
        Side(a, m_TeamAName, m_TeamAColor, m_TeamABadge, m_TeamAPerfectLapsContainer, m_TeamAPerfectLapsButton, m_TeamAPerfectLaps);
        Side(b, m_TeamBName, m_TeamBColor, m_TeamBBadge, m_TeamBPerfectLapsContainer, m_TeamBPerfectLapsButton, m_TeamBPerfectLaps);
        return true;
    }

    // A side of a bye has no team to load; it is drawn empty rather than left loading.
    private bool Load(LiveFixtureTeamData side)
    {
        if (side.TeamData != null || side.TeamID.Length == 0)
            return false;
        SeasonsData? seasons = Game.instance?.SeasonsData;
        if (seasons == null)
            return true;
        string id = side.TeamID;
        seasons.LoadRivalTeamData(id, team =>
        {
            // The row may show another pairing by now; only the side it asked for takes the record.
            if (team == null || side.TeamID != id || (side != m_TeamAData && side != m_TeamBData))
                return;
            side.TeamData = team;
            if (GameObject != null && !GameObject.IsDestroyed)
                Refresh();
        });
        return true;
    }

    private static void Side(LiveFixtureTeamData side, Label? name, Image? colour, UITeamBadge? badge, GameObject? container, ActionButton? button, Label? points)
    {
        if (name != null)
            name.Text = side.TeamData?.TeamName ?? NO_TEAM;
        if (colour != null)
            colour.Color = side.TeamColor;
        if (badge != null && side.TeamData != null)
            badge.Setup(side.TeamData);
        GameUtility.SetActive(container, side.PerfectLaps > 0);
        button?.SetShown(side.PerfectLaps > 0);
        if (points != null)
            points.Text = side.PerfectLaps.ToString(CultureInfo.InvariantCulture);
    }

    private void RequestBestLaps(LiveFixtureTeamData? side)
    {
        if (side != null && side.TeamID.Length > 0)
            m_BestLapsRequested?.Invoke(side.TeamID);
    }

    /// <summary>
    /// The side of a pairing as the race screens draw it: the cached team record, its colour set's primary colour,
    /// and its points in the race (0 without an entry).
    /// </summary>
    public static LiveFixtureTeamData SideOf(SeasonsData.RaceData race, string teamId, string ownId, string rivalId)
    {
        TeamsData.TeamData? team = teamId.Length > 0 ? Game.instance?.SeasonsData.RivalsTeamData.GetValueOrDefault(teamId) : null;
        return new LiveFixtureTeamData
        {
            TeamID = teamId,
            TeamData = team,
            TeamColor = PrimaryColour(team),
            IsPlayer = teamId.Length > 0 && teamId == ownId,
            IsRival = teamId.Length > 0 && teamId == rivalId,
            PerfectLaps = race.TeamPoints != null && race.TeamPoints.TryGetValue(teamId, out int points) ? points : 0,
        };
    }

    public static Color PrimaryColour(TeamsData.TeamData? team)
    {
        if (team == null || Game.instance?.teamCosmeticsManager is not { } cosmetics)
            return Theme.Stroke;
        return cosmetics.GetTeamColours(team)?.PrimaryColor ?? Theme.Stroke;
    }

    /// <summary>A row in the theme: colour, name and points of each side, facing each other.</summary>
    public static T Create<T>(RectTransform node, float height = HEIGHT) where T : UIFixtureEntry, new()
    {
        node.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = true });
        node.With(new VerticalLayoutGroup { Padding = new RectOffset(Theme.Space3, Theme.Space1), Spacing = 0, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        node.With(new LayoutElement { PreferredHeight = height, MinHeight = height });
        var entry = new T();
        RectTransform content = node.Add(SeasonViews.Column("Content", 0));
        entry.m_ContentObject = content.GameObject;
        RectTransform row = content.Add(SeasonViews.Row("Teams", Theme.BodySize * 2.2f));
        entry.m_TeamAColor = SeasonViews.Block(row, "ColourA", Theme.Stroke, 12, 64, 6);
        entry.m_TeamABadge = TeamViews.Badge(row, BADGE);
        entry.m_TeamAName = SeasonViews.Text(row, "NameA", "", Theme.BodySize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        entry.m_TeamAButton = SeasonViews.TapOver(entry.m_TeamAName.GameObject.GetComponent<RectTransform>()!, "TeamA");
        entry.m_TeamAPerfectLapsContainer = PointsPill(row, "PointsA", Theme.Accent, out entry.m_TeamAPerfectLaps, out entry.m_TeamAPerfectLapsButton);
        SeasonViews.Text(row, "Versus", "-", Theme.CaptionSize, Theme.TextSecondary, width: 24);
        entry.m_TeamBPerfectLapsContainer = PointsPill(row, "PointsB", Theme.Accent2, out entry.m_TeamBPerfectLaps, out entry.m_TeamBPerfectLapsButton);
        entry.m_TeamBName = SeasonViews.Text(row, "NameB", "", Theme.BodySize, Theme.Text, bold: true, align: TextAnchor.MiddleRight);
        entry.m_TeamBButton = SeasonViews.TapOver(entry.m_TeamBName.GameObject.GetComponent<RectTransform>()!, "TeamB");
        // Long names end in "…" rather than run under the points beside them.
        foreach (Label name in new[] { entry.m_TeamAName, entry.m_TeamBName })
        {
            name.WordWrap = false;
            name.Overflow = Pitwall.Engine.Text.TextOverflow.Ellipsis;
        }
        entry.m_TeamBBadge = TeamViews.Badge(row, BADGE);
        entry.m_TeamBColor = SeasonViews.Block(row, "ColourB", Theme.Stroke, 12, 64, 6);
        entry.BuildExtra(content);

        var loading = new RectTransform("Loading") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        loading.With(new LayoutElement { IgnoreLayout = true });
        node.Add(loading);
        Label wait = SeasonViews.Text(loading, "Text", "…", Theme.BodySize, Theme.TextSecondary);
        wait.GameObject.GetComponent<RectTransform>()!.Anchors = AnchorPreset.Stretch;
        entry.m_LoadingObject = loading.GameObject;
        loading.GameObject.SetActive(false);

        var mark = new RectTransform("Player") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        mark.With(new Image { Color = Color.Clear, CornerRadius = Theme.RowRadius, OutlineWidth = 4, OutlineColor = Theme.Accent, RaycastTarget = false });
        mark.With(new LayoutElement { IgnoreLayout = true });
        node.Add(mark);
        entry.m_PlayerFixtureContainer = mark.GameObject;
        node.GameObject.AddComponent(entry);
        return entry;
    }

    /// <summary>Room for what a subclass adds under the teams.</summary>
    protected virtual void BuildExtra(RectTransform content)
    {
    }

    // The team's points in the race, as a pill that asks for the team's best laps when tapped.
    private static GameObject PointsPill(RectTransform row, string name, Color colour, out Label label, out ActionButton button)
    {
        var rt = new RectTransform(name);
        rt.With(new Image { Color = colour, CornerRadius = Theme.PillRadius, RaycastTarget = true });
        rt.With(new LayoutElement { PreferredWidth = 96, MinWidth = 96, PreferredHeight = 72, MinHeight = 72 });
        label = SeasonViews.Text(rt, "Count", "0", Theme.SubheadingSize, Theme.Text, bold: true);
        RectTransform lrt = label.GameObject.GetComponent<RectTransform>()!;
        lrt.Anchors = AnchorPreset.Stretch;
        lrt.Insets = new RectOffset(0);
        button = SeasonViews.TapArea(rt, name + "Button");
        row.Add(rt);
        return rt.GameObject;
    }
}
