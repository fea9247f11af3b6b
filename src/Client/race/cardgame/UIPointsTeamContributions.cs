/*
 * Shows the team's members in a scrolling list over a dimmed screen. Create builds a fixed set of
 * rows and leaves the panel hidden; Show fills the rows it needs, hides the rest, activates the
 * panel and scrolls to the signed-in player. Hide, which OnStart binds to the close buttons, just
 * deactivates the panel, so the next Show reuses the same rows.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.CardGame;

/// <summary>The player's team in the race: one row per member, scrolled to the player's own row.</summary>
public class UIPointsTeamContributions : UIWidgetBase
{
    public const int TITLE_TEXT = 9045102;

    public enum PointsType
    {
        Qualifying = 0,
        Pitstop = 1,
    }

    public ActionButton[] m_CloseButtons = [];
    public UIPointsTeamMemberEntry[] m_MemberContributionEntries = [];
    public ScrollRect? m_MemberContributionScrollRect;
    public List<TeamsData.TeamMember> m_TeamMembers = new();

    public bool shown => GameObject.ActiveSelf;

    /// <summary>The slot the panel scrolls to: the last row of the signed-in player, else the first.</summary>
    public static int PlayerSlot(IReadOnlyList<TeamsData.TeamMember> members, int slots, string? signedInUser)
    {
        // Slot 0 is also the answer when there are no slots, which is why Show checks the index
        // again before using it.
        int slot = 0;
        for (int i = 0; i < members.Count && i < slots; i++)
            if (members[i] != null && signedInUser != null && members[i].UserID == signedInUser)
                slot = i;
        return slot;
    }

    public override void OnStart()
    {
        base.OnStart();
        foreach (ActionButton close in m_CloseButtons)
            close.SetListener(Hide);
    }

    /// <summary>
    /// The list is kept by reference, not copied, so later changes to it by the caller are seen
    /// through m_TeamMembers too.
    /// </summary>
    public void Show(PointsType mode, SeasonsData.RaceData? race, List<TeamsData.TeamMember> members)
    {
        _ = race;
        m_TeamMembers = members;
        string? me = Game.instance?.UserData.profile?.ID;
        for (int i = 0; i < m_MemberContributionEntries.Length; i++)
        {
            // A null member leaves its row hidden instead of moving later members up. Row index
            // and list index stay equal, which PlayerSlot's result relies on.
            bool used = i < members.Count && members[i] != null;
            m_MemberContributionEntries[i].GameObject.SetActive(used);
            if (used)
                m_MemberContributionEntries[i].Setup(i, members[i], mode, me);
        }
        GameObject.SetActive(true);
        int slot = PlayerSlot(members, m_MemberContributionEntries.Length, me);
        if (m_MemberContributionScrollRect?.Content is { } content && slot < m_MemberContributionEntries.Length)
        {
            // The panel was inactive and rows may just have been switched, so a layout pass has to
            // run before positions are read; otherwise the scroll would use stale ones.
            UISystem.Find(GameObject.Loop)?.LayoutAll();
            RectTransform target = m_MemberContributionEntries[slot].GameObject.GetComponent<RectTransform>()!;
            // Distance from the content's position to the row, less half the row. A row 300 units
            // along and 88 high gives 256, so the content moves to -256. A negative distance
            // becomes 0, which keeps the list at its start.
            float y = target.Position.Y - content.Position.Y - target.Rect.Height / 2;
            content.AnchoredPosition = new System.Numerics.Vector2(content.AnchoredPosition.X, -Math.Max(0, y));
        }
    }

    public void Hide() => GameObject.SetActive(false);

    public static UIPointsTeamContributions Create(GameObject root, int rows)
    {
        RectTransform panel = Views.Fill("TeamContributions", root);
        panel.With(new Image { Color = Theme.Dim });
        UIPointsTeamContributions widget = panel.With(new UIPointsTeamContributions());
        RectTransform card = panel.Add(Views.Card("Card", Theme.DialogWidth));
        card.Add(Views.Label("Title", UIText.Get(TITLE_TEXT), Theme.HeadingSize, Theme.Text, bold: true));
        var view = new RectTransform("Members");
        // A fixed window of 576 units; with rows 88 high, longer lists are clipped by the mask and
        // scroll.
        view.With(new LayoutElement { PreferredHeight = 6 * 96, MinHeight = 6 * 96 });
        view.With(new RectMask());
        ScrollRect scroll = view.With(new ScrollRect { Horizontal = false, Vertical = true });
        card.Add(view);
        var content = new RectTransform("Content") { Anchors = AnchorPreset.StretchTop, Insets = new RectOffset(0) };
        content.With(new VerticalLayoutGroup { Spacing = Theme.Space1, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        // The content grows with its active rows, which gives the scroll rect its range; hidden
        // rows add no height.
        content.With(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
        view.Add(content);
        scroll.Content = content;
        scroll.Viewport = view;
        widget.m_MemberContributionScrollRect = scroll;
        widget.m_MemberContributionEntries = new UIPointsTeamMemberEntry[rows];
        for (int i = 0; i < rows; i++)
            widget.m_MemberContributionEntries[i] = UIPointsTeamMemberEntry.Create(content, "Member" + i);
        GameObject logic = new("CloseLogic", panel.GameObject);
        ActionButton close = ActionButton.Create(logic, "CloseContributions", UIText.Get(LocId.Close));
        card.Add(Views.ButtonRow(Views.Button("Close", Theme.Secondary, close)));
        widget.m_CloseButtons = [close];
        panel.GameObject.SetActive(false);
        return widget;
    }
}
