/*
 * Builds and fills one row of a leaderboard. Create lays out three labels side by side with empty
 * texts and links them to a new component; Setup then stores the row's values and writes the
 * labels from them. Create has to come first, because an entry without its labels only keeps the
 * values and shows nothing. Calling Setup again overwrites the earlier values, so a row can be
 * reused for another team.
 */
using Pitwall.Client.UI;
using Pitwall.Engine;
using Pitwall.Engine.UI;

/// <summary>One row of a team leaderboard: place, team name and figure; the leaderboard screens give it its full look.</summary>
public class GlobalLeaderboardEntry : UIWidgetBase
{
    public ThemeLabel? m_Position;
    public ThemeLabel? m_TeamName;
    public ThemeLabel? m_Points;

    /// <summary>
    /// Zero-based, with -1 meaning that Setup has not run yet.
    /// </summary>
    public int position { get; private set; } = -1;
    public string teamId { get; private set; } = "";
    public string teamName { get; private set; } = "";
    public long totalSeasonPoints { get; private set; }
    public int nationality { get; private set; }
    public int[] teamCosmetics { get; private set; } = [];
    public bool isPlayer { get; private set; }

    /// <summary>A row under a parent, hidden until set up.</summary>
    public static GlobalLeaderboardEntry Create(GameObject parent, int index)
    {
        var row = new RectTransform("LeaderboardEntry" + index, parent);
        row.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = false });
        row.With(new LayoutElement { PreferredHeight = Theme.RowHeight, MinHeight = Theme.RowHeight, FlexibleHeight = 0 });
        row.With(new HorizontalLayoutGroup
        {
            Padding = new RectOffset(Theme.Space4, 0),
            Spacing = Theme.Space3,
            ChildAlignment = TextAnchor.MiddleLeft,
            ControlChildWidth = true,
            ControlChildHeight = true,
            ChildForceExpandWidth = false,
        });
        var entry = new GlobalLeaderboardEntry();
        RectTransform place = row.Add(Views.Label("Position", "", Theme.SubheadingSize, Theme.Accent, bold: true));
        // The place and points columns get preferred widths of 96 and 220, while the name's
        // flexible width of 1 takes up the space left over. The lookups rely on Views.Label
        // putting a LayoutElement on its object; without one, these lines throw.
        place.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 96;
        RectTransform name = row.Add(Views.Label("TeamName", "", Theme.BodySize, Theme.Text, align: TextAnchor.MiddleLeft));
        name.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        RectTransform points = row.Add(Views.Label("Points", "", Theme.BodySize, Theme.Text, bold: true, align: TextAnchor.MiddleRight));
        points.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 220;
        entry.m_Position = place.GameObject.GetComponent<ThemeLabel>();
        entry.m_TeamName = name.GameObject.GetComponent<ThemeLabel>();
        entry.m_Points = points.GameObject.GetComponent<ThemeLabel>();
        row.GameObject.AddComponent(entry);
        return entry;
    }

    public void Setup(int position, string teamId, string teamName, long totalSeasonPoints, int races, int wins, int scoredPoints,
        int nationality, int[] teamCosmetics, bool isPlayer)
    {
        this.position = position;
        this.teamId = teamId;
        this.teamName = teamName;
        this.totalSeasonPoints = totalSeasonPoints;
        this.nationality = nationality;
        // Keeps the caller's array, not a copy, so later changes to its elements show up here too.
        this.teamCosmetics = teamCosmetics;
        this.isPlayer = isPlayer;
        // The label counts from one: position 0 is written as the ordinal of 1.
        if (m_Position != null)
            m_Position.Text = GameUtility.OrdinalString(position + 1);
        if (m_TeamName != null)
            m_TeamName.Text = Pitwall.Engine.Text.RichText.Escape(teamName);
        if (m_Points != null)
        {
            var builder = new System.Text.StringBuilder();
            GameUtility.Append(builder, totalSeasonPoints, 0);
            m_Points.Text = builder.ToString();
        }
    }
}
