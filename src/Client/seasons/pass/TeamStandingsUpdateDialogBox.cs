using System.Collections;
using System.Globalization;
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.Tweening;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Pass;

/// <summary>
/// After a level-up: the club team's members in level order with the player's row at the rank it held before,
/// then, after a wait, the row sliding up to its new rank while the members in between move down a place.
/// </summary>
public class TeamStandingsUpdateDialogBox : UIDialogBox, IDialogLook
{
    public const int TITLE_TEXT = 9036040;
    public const int LEVEL_TEXT = 9036041;
    public const int NO_LICENCE_TEXT = 9036042;
    public const int CLOSE_LABEL = 9035093;
    public const int ROWS = 15;
    private const float ROW_HEIGHT = TeamMemberEntry.HEIGHT;

    public float m_AnimationDuration = 2f;
    public float m_AnimationDelay = 2f;
    public EaseCurve m_AnimationEasing = EaseCurve.Linear;
    public Label? m_TeamNameLabel;
    public UITeamBadge? m_TeamBadge;
    public TeamMemberEntry[] m_TeamMemberEntries = [];
    public RectTransform?[] m_BlankTeamMemberEntries = [];
    public ScrollRect? m_TeamMembersScrollView;
    public GameObject? m_LicenseSepTransform;

    private TeamsData.TeamData? m_TeamData;
    private List<TeamsData.TeamMember> m_TeamMembers = new();
    private int m_OldPositionIndex;
    private int m_NewPositionIndex;
    private bool m_SettingInitialTrans;
    private readonly List<int> m_OldIndexes = new();
    private readonly List<Vector2> m_AnimatedPrevPositions = new();
    private readonly List<Vector2> m_AnimatedNewPositions = new();
    private Action? m_OnCloseAction;
    private ActionButton? m_CloseButton;
    private bool m_Animating;
    private Routine? m_Routine;

    public int oldPositionIndex => m_OldPositionIndex;
    public int newPositionIndex => m_NewPositionIndex;
    public IReadOnlyList<int> oldIndexes => m_OldIndexes;
    public bool isAnimating => m_Animating;
    public bool settingInitialPlaces => m_SettingInitialTrans;
    public bool scrollingOn => m_TeamMembersScrollView?.Vertical ?? true;

    public override void BuildView(GameObject root)
    {
        m_CloseButton = ActionButton.Create(root, "CloseButton", UIText.Get(CLOSE_LABEL));
        m_CloseButtons.Add(m_CloseButton);
        m_CanBeClosedWithBackButton = true;
    }

    /// <summary>Opens the dialog for the club team; <paramref name="previousLevel"/> is the player's level before the level-up.</summary>
    public void Show(Action? onClose, int previousLevel)
    {
        base.Show();
        Game? game = Game.instance;
        m_TeamData = game?.TeamsData.PlayerTeamData;
        m_TeamMembers = RankedMembers(m_TeamData, SeasonEntryPoints.UserId, game?.UserData.gameData?.XPLevel ?? 0);
        CompetitionViews.Set(m_TeamNameLabel, m_TeamData?.TeamName ?? "");
        if (m_TeamData != null)
            m_TeamBadge?.Setup(m_TeamData);
        m_OnCloseAction = onClose;
        string self = SeasonEntryPoints.UserId;
        m_NewPositionIndex = Math.Max(0, m_TeamMembers.FindIndex(m => m.UserID == self));
        m_OldPositionIndex = GetPositionBeforeLevelup(m_TeamMembers, self, previousLevel);
        bool moved = m_NewPositionIndex < m_OldPositionIndex;
        SetupMemberEntries(moved);
        m_SettingInitialTrans = true;
        // Only the dialog's own routine: the opening transition runs beside it.
        StopRoutine(m_Routine);
        if (m_TeamMembersScrollView != null)
            m_TeamMembersScrollView.Vertical = true;
        m_Routine = StartRoutine(PlaceAndAnimate(moved));
    }

    /// <summary>
    /// The club's members in the team's order, the player's own entry at the level just reached: the team record
    /// may still carry the level from before, and the new rank is what the dialog is about.
    /// </summary>
    public static List<TeamsData.TeamMember> RankedMembers(TeamsData.TeamData? team, string self, int level)
    {
        var members = new List<TeamsData.TeamMember>(team?.Members ?? new List<TeamsData.TeamMember>());
        int own = members.FindIndex(m => m.UserID == self);
        if (own < 0 || members[own].Level >= level)
            return members;
        TeamsData.TeamMember current = members[own];
        members.RemoveAt(own);
        var raised = new TeamsData.TeamMember
        {
            UserID = current.UserID, DisplayName = current.DisplayName, Level = level, Leader = current.Leader, Bot = current.Bot,
            License = current.License, Cosmetics = current.Cosmetics, NationalityId = current.NationalityId, ProfilePic = current.ProfilePic,
            UseFBProfilePic = current.UseFBProfilePic, PerfectLaps = current.PerfectLaps, PerfectLapsSeason = current.PerfectLapsSeason,
            Defends = current.Defends, HasTeamNational = current.HasTeamNational, Language = current.Language,
        };
        // Ahead of every member below the new level, after those at it (the player stands last among equals).
        int at = members.FindIndex(m => m.Level < level);
        members.Insert(at < 0 ? members.Count : at, raised);
        return members;
    }

    /// <summary>
    /// The player's rank before the level-up: just above the first member below the level the player had then, or
    /// the last rank when no member is below it. The level before comes from the level-up itself, so a jump of
    /// several levels starts from the right rank.
    /// </summary>
    public static int GetPositionBeforeLevelup(List<TeamsData.TeamMember> members, string self, int previousLevel)
    {
        int first = members.FindIndex(m => m.UserID != self && m.Level < previousLevel);
        int old = first - 1;
        return old < 0 ? Math.Max(0, members.Count - 1) : old;
    }

    private void SetupMemberEntries(bool moved)
    {
        m_OldIndexes.Clear();
        string self = SeasonEntryPoints.UserId;
        int noLicence = 0;
        for (int i = 0; i < m_TeamMemberEntries.Length; i++)
        {
            TeamMemberEntry row = m_TeamMemberEntries[i];
            bool shown = i < m_TeamMembers.Count;
            row.GameObject.SetActive(shown);
            GameUtility.SetActive(m_BlankTeamMemberEntries.ElementAtOrDefault(i)?.GameObject, shown);
            if (!shown)
                continue;
            TeamsData.TeamMember member = m_TeamMembers[i];
            row.Setup(i, member, m_TeamData!);
            if (!member.Bot && member.License < UserData.LicenseType.SuperLicense)
                noLicence++;
            if (moved && i == m_NewPositionIndex)
            {
                m_OldIndexes.Add(m_OldPositionIndex);
                // Drawn over the members it passes.
                row.GameObject.SetAsLastSibling();
            }
            else if (moved && i > m_NewPositionIndex && i <= m_OldPositionIndex)
                m_OldIndexes.Add(i - 1);
            else
                m_OldIndexes.Add(i);
        }
        if (m_LicenseSepTransform != null)
        {
            m_LicenseSepTransform.SetActive(noLicence > 0);
            if (noLicence > 0 && m_BlankTeamMemberEntries.ElementAtOrDefault(m_TeamMembers.Count - noLicence) is { } slot)
                m_LicenseSepTransform.SetSiblingIndex(slot.GameObject.SiblingIndex);
        }
    }

    private IEnumerator PlaceAndAnimate(bool moved)
    {
        // The slots are placed by the layout once the dialog's card is drawn; the rows follow them from then on.
        yield return null;
        for (int wait = 0; wait < 30 && m_TeamMembers.Count > 1 && SlotPosition(1) == SlotPosition(0); wait++)
        {
            UISystem.Find(GameObject.Loop)?.LayoutAll();
            if (SlotPosition(1) != SlotPosition(0))
                break;
            yield return null;
        }
        for (int i = 0; i < m_TeamMemberEntries.Length && i < m_OldIndexes.Count; i++)
            PlaceAt(m_TeamMemberEntries[i], m_OldIndexes[i]);
        m_SettingInitialTrans = false;
        if (m_BlankTeamMemberEntries.ElementAtOrDefault(m_OldPositionIndex) is { } oldSlot)
            GameUtility.SnapScrollViewTo(oldSlot, m_TeamMembersScrollView, GameUtility.AnchorType.Y, 0f);
        if (!moved)
            yield break;
        if (m_TeamMembersScrollView != null)
            m_TeamMembersScrollView.Vertical = false;
        m_Animating = true;
        for (float waited = 0; waited < m_AnimationDelay; waited += GameObject.Loop.Time.UnscaledDeltaTime)
            yield return null;
        m_AnimatedPrevPositions.Clear();
        m_AnimatedNewPositions.Clear();
        for (int r = m_NewPositionIndex; r <= m_OldPositionIndex && r < m_OldIndexes.Count; r++)
        {
            m_AnimatedPrevPositions.Add(SlotPosition(m_OldIndexes[r]));
            m_AnimatedNewPositions.Add(SlotPosition(r));
        }
        RectTransform? content = m_TeamMembersScrollView?.Content;
        Vector2 scrollFrom = content?.AnchoredPosition ?? Vector2.Zero;
        Vector2 scrollTo = m_BlankTeamMemberEntries.ElementAtOrDefault(m_NewPositionIndex) is { } newSlot
            ? GameUtility.GetScrollTarget(newSlot, m_TeamMembersScrollView, GameUtility.AnchorType.Y, 0f)
            : scrollFrom;
        float t = 0;
        while (t < 1)
        {
            t += GameObject.Loop.Time.UnscaledDeltaTime / Math.Max(0.0001f, m_AnimationDuration);
            float a = Math.Clamp(Ease.Evaluate(m_AnimationEasing, Math.Min(t, 1)), 0, 1);
            for (int k = 0; k < m_AnimatedPrevPositions.Count; k++)
                RowRect(m_NewPositionIndex + k).AnchoredPosition = m_AnimatedPrevPositions[k] + a * (m_AnimatedNewPositions[k] - m_AnimatedPrevPositions[k]);
            if (content != null)
                content.AnchoredPosition = scrollFrom + a * (scrollTo - scrollFrom);
            yield return null;
        }
        // The climb ends with every row exactly in its slot, whatever the last step's rounding.
        for (int r = m_NewPositionIndex; r <= m_OldPositionIndex && r < m_TeamMemberEntries.Length; r++)
            PlaceAt(m_TeamMemberEntries[r], r);
        if (m_TeamMembersScrollView != null)
            m_TeamMembersScrollView.Vertical = true;
        m_Animating = false;
    }

    // A slot's place in the list's content, as the layout arranged it.
    private Vector2 SlotPosition(int slot)
    {
        if (m_BlankTeamMemberEntries.ElementAtOrDefault(slot) is not { } blank || m_TeamMembersScrollView?.Content is not { } content)
            return Vector2.Zero;
        // Rounded to a hundredth of a pixel: the difference of two screen places carries the scroll's float noise.
        return new Vector2(MathF.Round(blank.Rect.X - content.Rect.X, 2), MathF.Round(blank.Rect.Y - content.Rect.Y, 2));
    }

    // A row takes its slot's place and size from the content's top left; the slots are what the layout arranges.
    private void PlaceAt(TeamMemberEntry row, int slot)
    {
        if (m_BlankTeamMemberEntries.ElementAtOrDefault(slot) is not { } blank)
            return;
        RectTransform rt = row.GameObject.GetComponent<RectTransform>()!;
        rt.Anchors = AnchorPreset.TopLeft;
        rt.SizeDelta = new Vector2(blank.Rect.Width, blank.Rect.Height);
        rt.AnchoredPosition = SlotPosition(slot);
    }

    /// <summary>The row of a member as placed now (tests and the look).</summary>
    public Vector2 RowPosition(int row) => RowRect(row).AnchoredPosition;

    private RectTransform RowRect(int row) => m_TeamMemberEntries[row].GameObject.GetComponent<RectTransform>()!;

    public Vector2 SlotPositionOf(int slot) => SlotPosition(slot);

    public override void Hide()
    {
        StopRoutine(m_Routine);
        m_Routine = null;
        m_Animating = false;
        if (m_TeamMembersScrollView != null)
            m_TeamMembersScrollView.Vertical = true;
        base.Hide();
        Action? close = m_OnCloseAction;
        m_OnCloseAction = null;
        close?.Invoke();
    }

    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        SeasonViews.Text(card, "Title", UIText.Get(TITLE_TEXT), Theme.HeadingSize, Theme.Text, bold: true);
        m_TeamNameLabel = SeasonViews.Text(card, "TeamName", "", Theme.SubheadingSize, Theme.Accent, bold: true);
        var list = new RectTransform("Members");
        list.With(new LayoutElement { PreferredHeight = ROW_HEIGHT * 7 + Theme.Space1 * 6, MinHeight = ROW_HEIGHT * 3 });
        list.With(new RectMask());
        card.Add(list);
        var rows = new RectTransform("Content") { Anchors = AnchorPreset.StretchTop, Insets = new RectOffset(0) };
        rows.With(new VerticalLayoutGroup { Spacing = Theme.Space1, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        rows.With(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
        list.Add(rows);
        m_TeamMembersScrollView = list.With(new ScrollRect { Content = rows, Horizontal = false, Vertical = true, Movement = ScrollRect.MovementType.Elastic });
        m_BlankTeamMemberEntries = new RectTransform?[ROWS];
        for (int i = 0; i < ROWS; i++)
        {
            var slot = new RectTransform("Slot" + i);
            slot.With(new LayoutElement { PreferredHeight = ROW_HEIGHT, MinHeight = ROW_HEIGHT });
            rows.Add(slot);
            m_BlankTeamMemberEntries[i] = slot;
        }
        RectTransform separator = rows.Add(SeasonViews.Row("NoLicence", Theme.SmallSize * 1.6f));
        SeasonViews.Text(separator, "Text", UIText.Get(NO_LICENCE_TEXT), Theme.SmallSize, Theme.TextSecondary, align: TextAnchor.MiddleLeft);
        m_LicenseSepTransform = separator.GameObject;
        m_TeamMemberEntries = new TeamMemberEntry[ROWS];
        for (int i = 0; i < ROWS; i++)
        {
            var row = new RectTransform("Member" + i);
            TeamMemberEntry entry = TeamMemberEntry.Create(row);
            row.GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
            rows.Add(row);
            m_TeamMemberEntries[i] = entry;
        }
        card.Add(Views.ButtonRow(Views.Button("Close", Theme.Primary, m_CloseButton!)));
        visual.SetCard(card);
    }
}
