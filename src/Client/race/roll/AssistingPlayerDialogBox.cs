/*
 * Builds and fills a scrolling dialog that ranks the contributors to one lap. BuildView makes the
 * close button first, because BuildLook puts that button in the card; BuildLook then creates the
 * badge, the team name and a starting set of rows. Show copies the lap's speeds into
 * m_Contributions, sorts them and writes them into m_PlayerEntries by index, so row i always
 * belongs to rank i. Rows are kept and reused between openings, and Row adds more under
 * m_RowsParent when a lap needs them.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Roll;

/// <summary>
/// Everyone who put speed into one team's lap, fastest first, the lap's owners among them. The list scrolls and
/// grows a row for each player, so a busy lap is never cut short.
/// </summary>
public class AssistingPlayerDialogBox : UIDialogBox, IDialogLook
{
    /// <summary>
    /// Pairs a player with a speed so the two move together when the list is sorted.
    /// </summary>
    public class LapContributionData
    {
        public string PlayerID = "";
        public int Speed;
    }

    public const int TITLE_TEXT = 9062001;
    public const int CLOSE_TEXT = 9062002;
    private const float ROW_HEIGHT = 112;
    /// <summary>
    /// Sets both the height of the list window and the number of rows built up front; it does not
    /// limit how many players are listed.
    /// </summary>
    private const int VISIBLE_ROWS = 6;

    public UITeamBadge? m_TeamLogo;
    /// <summary>
    /// Only grows: rows past the current lap's count stay here inactive, so its length is not the
    /// number of contributors.
    /// </summary>
    public readonly List<AssistingTeamMemberEntry> m_PlayerEntries = new();
    public readonly List<LapContributionData> m_Contributions = new();
    /// <summary>
    /// Stays null until BuildLook has run, and Row cannot build anything while it is null.
    /// </summary>
    private RectTransform? m_RowsParent;
    private ThemeLabel? m_TeamName;

    public override void BuildView(GameObject root)
    {
        // The count check keeps a second call, or a button already in the list, from producing
        // another close button.
        if (m_CloseButtons.Count == 0)
            m_CloseButtons.Add(ActionButton.Create(root, "CloseButton", UIText.Get(CLOSE_TEXT)));
    }

    public void Show(TeamsData.TeamData team, SeasonsData.LapDataTeamEntry lapEntry)
    {
        m_TeamLogo?.Setup(team);
        GameUtility.SetOptionalPlayerText(m_TeamName, team.TeamName);
        // Every row is hidden first because a previous lap may have filled more of them. After a
        // lap of eight, a lap of three would otherwise still show five old players.
        foreach (AssistingTeamMemberEntry row in m_PlayerEntries)
            row.GameObject.SetActive(false);
        m_Contributions.Clear();
        foreach ((string player, int _) in lapEntry.PlayerSpeedEntries)
            m_Contributions.Add(new LapContributionData { PlayerID = player, Speed = lapEntry.GetSpeedFromPlayer(player) });
        // Comparing b with a puts the highest speed first. List.Sort is not stable, so players
        // with equal speeds may appear in either order, and they still get different places.
        m_Contributions.Sort(static (a, b) => b.Speed.CompareTo(a.Speed));
        for (int i = 0; i < m_Contributions.Count; i++)
        {
            // A null row means there is no parent to build under, so later indexes would fail too;
            // the loop stops and the dialog still opens.
            AssistingTeamMemberEntry? row = Row(i);
            if (row == null)
                break;
            LapContributionData c = m_Contributions[i];
            // The member can be null for someone who has left the team, so the id is passed as
            // well: the row uses it to find a name and to tell whether this is the local player.
            row.Setup(i, team.GetTeamMember(c.PlayerID), team, c.Speed, c.PlayerID);
            row.GameObject.SetActive(true);
        }
        Show();
    }

    // The rows made so far, and one more when a lap has more players than rows.
    private AssistingTeamMemberEntry? Row(int index)
    {
        // Builds until the index exists. With six rows held, index 6 adds a seventh, and index 7
        // then adds an eighth. The current count is passed on so each new row gets the next number
        // in its name.
        while (m_PlayerEntries.Count <= index && m_RowsParent != null)
            m_PlayerEntries.Add(BuildRow(m_RowsParent, m_PlayerEntries.Count));
        return index < m_PlayerEntries.Count ? m_PlayerEntries[index] : null;
    }

    /// <summary>
    /// Needs m_CloseButtons to hold at least one entry, since the first is read by index at the
    /// end.
    /// </summary>
    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        RectTransform head = card.Add(RaceViews.Row("Head", 96, Theme.Space3));
        var badge = new RectTransform("Badge") { Size = new Vector2(88, 88) };
        badge.With(new LayoutElement { PreferredWidth = 88, PreferredHeight = 88 });
        RectTransform backing = badge.Add(Views.Fill("Backing"));
        RectTransform logo = badge.Add(new RectTransform("Logo") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(18) });
        m_TeamLogo = badge.With(new UITeamBadge
        {
            m_Backing = backing.With(new Image { Color = Theme.SurfaceRaised, PreserveAspect = true, RaycastTarget = false }),
            m_Logo = logo.With(new Image { Color = Color.Clear, PreserveAspect = true, RaycastTarget = false }),
        });
        head.Add(badge);
        var titles = new RectTransform("Titles");
        titles.With(new VerticalLayoutGroup { ChildAlignment = TextAnchor.MiddleLeft, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        titles.With(new LayoutElement { FlexibleWidth = 1 });
        head.Add(titles);
        ThemeLabel title = titles.Add(Views.Label("Title", UIText.Get(TITLE_TEXT), Theme.HeadingSize, Theme.Text, bold: true, TextAnchor.MiddleLeft)).GameObject.GetComponent<ThemeLabel>()!;
        // Looks the title up again at each opening, so the label does not keep the text it had
        // when the card was built.
        visual.OnOpen(() => title.Text = UIText.Get(TITLE_TEXT));
        m_TeamName = RaceViews.PlayerLabel(titles, "Team", Theme.CaptionSize, Theme.TextSecondary);

        var list = new RectTransform("Players");
        // Counts one gap per row, so the window is one gap taller than six rows with five gaps
        // between them. The mask below clips whatever scrolls outside it.
        list.With(new LayoutElement { PreferredHeight = VISIBLE_ROWS * (ROW_HEIGHT + Theme.Space2) });
        list.With(new RectMask());
        card.Add(list);
        var rows = new RectTransform("Content") { Anchors = AnchorPreset.StretchTop, Insets = new RectOffset(0) };
        rows.With(new VerticalLayoutGroup { Spacing = Theme.Space2, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        // Takes the content's height from its rows, so the scroll range grows when Row adds one.
        rows.With(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
        list.Add(rows);
        list.With(new ScrollRect { Content = rows, Horizontal = false, Vertical = true, Movement = ScrollRect.MovementType.Elastic });
        m_RowsParent = rows;
        for (int i = 0; i < VISIBLE_ROWS; i++)
            m_PlayerEntries.Add(BuildRow(rows, i));
        foreach (AssistingTeamMemberEntry row in m_PlayerEntries)
            row.GameObject.SetActive(false);
        card.Add(Views.ButtonRow(Views.Button("Close", Theme.Secondary, m_CloseButtons[0])));
        visual.SetCard(card);
    }

    private static AssistingTeamMemberEntry BuildRow(RectTransform parent, int index)
    {
        RectTransform row = RaceViews.Row("Player" + index, ROW_HEIGHT, Theme.Space3);
        row.GameObject.GetComponent<HorizontalLayoutGroup>()!.Padding = new RectOffset(Theme.Space3, Theme.Space3, Theme.Space2, Theme.Space2);
        row.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = false });
        parent.Add(row);
        var entry = row.With(new AssistingTeamMemberEntry());
        var highlight = new RectTransform("Highlight") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        highlight.With(new Image { Color = Color.Clear, CornerRadius = Theme.RowRadius, OutlineWidth = 4, OutlineColor = Theme.Accent, RaycastTarget = false });
        // Keeps the outline out of the row's horizontal layout; otherwise it would take a column
        // of its own instead of stretching over the whole row.
        highlight.With(new LayoutElement { IgnoreLayout = true });
        row.Add(highlight);
        entry.m_PlayerHighlight = highlight.GameObject;
        entry.m_PositionLabel = RaceViews.FigureLabel(row, "Position", Theme.SubheadingSize, Theme.TextSecondary, TextAnchor.MiddleCenter);
        entry.m_PositionLabel.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 56;
        entry.m_ProfilePicture = RaceViews.Picture(row, "Picture", 80);
        ThemeLabel name = RaceViews.PlayerLabel(row, "Name", Theme.BodySize, Theme.Text);
        // The name takes the width left over, while the place, level and speed have fixed widths,
        // so those columns line up from row to row.
        name.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        entry.m_NameLabel = name;
        entry.m_LevelLabel = RaceViews.FigureLabel(row, "Level", Theme.CaptionSize, Theme.XP, TextAnchor.MiddleRight);
        entry.m_LevelLabel.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 100;
        entry.m_SpeedLabel = RaceViews.FigureLabel(row, "Speed", Theme.SubheadingSize, Theme.Accent2, TextAnchor.MiddleRight);
        entry.m_SpeedLabel.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 170;
        return entry;
    }
}
