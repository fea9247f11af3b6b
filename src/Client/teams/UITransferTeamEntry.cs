/*
 * Builds and drives one row of a team list. Create lays out the nodes once, OnStartEntry connects
 * the buttons to the handlers, and Setup fills the row for one team and may be called again for
 * another. Setup keeps the team in m_Data and the layout choice in m_Mode; the tap handlers work
 * from m_Data and do nothing while it is null. They open a dialog or pass the team on to the team
 * session. The flag picture is a load held in m_FlagLoad, which is released when the row is
 * refilled, told to let go, or destroyed.
 */
using System.Globalization;
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams;

/// <summary>
/// One team row of the transfer lists: badge, flag, name, members, combined and minimum level and recruitment state;
/// a team that invited the player shows its invitation buttons. Tapping the row offers the team.
/// </summary>
public class UITransferTeamEntry : Component
{
    /// <summary>
    /// The values are indexes into m_ModeObjects, which Create fills with the invited part first
    /// and the regular part second, so the numbers and that array must change together.
    /// </summary>
    public enum Mode
    {
        Invited = 0,
        Regular = 1,
    }

    public const float HEIGHT = 140;
    public const int FAKE_TEAM_TITLE = 8000035;
    public const int FAKE_TEAM_TEXT = 8000844;
    // "Yes" and "No", shared with the quit question.
    public const int FAKE_TEAM_CONFIRM_LABEL = 8000827;
    public const int FAKE_TEAM_CANCEL_LABEL = 8000828;
    public const int MEMBERS_LABEL = 9016027;
    public const int TEAM_LEVEL_LABEL = 9016028;
    public const int MIN_LEVEL_LABEL = 9016029;
    /// <summary>
    /// Indexed by the number of the team's recruitment state. Create makes one pill per entry and
    /// the team settings screen one toggle per entry, so a new state needs its label here at the
    /// matching place and a colour in Create.
    /// </summary>
    public static readonly int[] RECRUITMENT_STATE_LABEL = [9016030, 9016031, 9016032];
    public const int ACCEPT_LABEL = 9016033;
    public const int DECLINE_LABEL = 9016034;

    public ActionButton? m_RejectInviteButton;
    public ActionButton? m_AcceptInviteButton;
    public ActionButton?[] m_ShowTeamButton = Array.Empty<ActionButton?>();
    public TeamBadgeView? m_TeamBadge;
    public Image? m_TeamFlag;
    public GameObject?[] m_ModeObjects = Array.Empty<GameObject?>();
    public GameObject?[] m_RecuitStateObjects = Array.Empty<GameObject?>();
    public Label? m_TeamName;
    public Label? m_MembersCount;
    public Label? m_TeamCombinedLevelLabel;
    public Label? m_TeamMinLevelLabel;
    /// <summary>
    /// The caption above the minimum level, kept so that Setup can hide it together with its value
    /// on an invited row.
    /// </summary>
    private GameObject? m_MinLevelCaption;
    /// <summary>
    /// The name starts at 168, so it ends at 688 on a regular row and at 588 on an invited one,
    /// which leaves more room for the two answer buttons.
    /// </summary>
    private const float NAME_WIDTH = 520, INVITED_NAME_WIDTH = 420;
    private TeamsData.TeamData? m_Data;
    private Mode m_Mode = Mode.Regular;
    /// <summary>
    /// This row owns the load: it has to be released before the field is overwritten or the row
    /// goes away.
    /// </summary>
    private SpriteLoad? m_FlagLoad;

    /// <summary>
    /// Null until the first Setup. It is also set when Setup hides the row, so a hidden row still
    /// reports its team.
    /// </summary>
    public TeamsData.TeamData? data => m_Data;
    public Mode mode => m_Mode;

    /// <summary>Builds a row under a node: a rounded row that is one big button, with the invitation buttons on its right.</summary>
    public static UITransferTeamEntry Create(RectTransform node)
    {
        node.With(new LayoutElement { PreferredHeight = HEIGHT, MinHeight = HEIGHT });
        // The background takes the taps for the whole row; the flag and the pills have
        // RaycastTarget off so that they don't catch them instead.
        node.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = true });
        var button = node.With(new Button { PressedScale = Theme.PressedScale, Colors = new ColorBlock(Color.White, new Color(245, 245, 245), Theme.PressedTint, Color.White, Theme.DisabledTint, 1, Theme.PressTime) });
        var entry = node.With(new UITransferTeamEntry());
        // The logic buttons sit on a node of their own, apart from what is drawn. A tap on the
        // row's visible button is forwarded to the logic button, whose listener is set in
        // OnStartEntry.
        GameObject logic = new("ButtonLogic", node.GameObject);
        ActionButton show = ActionButton.Create(logic, "ShowTeamButton");
        button.OnClick.AddListener(() => show.Click());
        entry.m_ShowTeamButton = [show];

        var badge = new RectTransform("TeamBadge") { Anchors = AnchorPreset.Left, AnchoredPosition = new Vector2(Theme.Space3, 0) };
        entry.m_TeamBadge = TeamBadgeView.Create(badge, 104);
        node.Add(badge);
        // The flag starts 72 in from the badge's left edge and is 48 wide, so it reaches 120 past
        // that edge. Its outline has the row's own colour, which sets it off from the badge
        // beneath.
        var flag = new RectTransform("TeamFlag") { Anchors = AnchorPreset.BottomLeft, Size = new Vector2(48, 36), AnchoredPosition = new Vector2(Theme.Space3 + 72, -Theme.Space2) };
        entry.m_TeamFlag = flag.With(new Image { Color = Color.White, CornerRadius = 4, OutlineWidth = 2, OutlineColor = Theme.SurfaceRaised, RaycastTarget = false });
        node.Add(flag);

        // Clear of the flag that sits on the badge's corner.
        const float TEXT_LEFT = 168;
        entry.m_TeamName = Text(node, "TeamName", AnchorPreset.TopLeft, new Vector2(TEXT_LEFT, 18), new Vector2(NAME_WIDTH, 56), Theme.SubheadingSize, Theme.Text, Fonts.CondensedBold, TextAnchor.MiddleLeft);
        // The three columns start at 168, 358 and 548. Each is 180 wide in steps of 190, which
        // leaves a gap of 10.
        entry.m_MembersCount = Stat(node, "MembersCount", MEMBERS_LABEL, TEXT_LEFT);
        entry.m_TeamCombinedLevelLabel = Stat(node, "TeamCombinedLevel", TEAM_LEVEL_LABEL, TEXT_LEFT + 190);
        entry.m_TeamMinLevelLabel = Stat(node, "TeamMinLevel", MIN_LEVEL_LABEL, TEXT_LEFT + 380);
        // Stat hands back only the value label, so its caption is looked up by the name Stat gave
        // it. First throws if that name no longer matches, so rename both together.
        entry.m_MinLevelCaption = node.GameObject.Children.First(c => c.Name == "TeamMinLevelCaption");

        var regular = new RectTransform("RegularMode") { Anchors = AnchorPreset.StretchRight, Size = new Vector2(220, 0) };
        node.Add(regular);
        var states = new GameObject?[RECRUITMENT_STATE_LABEL.Length];
        Color[] stateColours = [Theme.Positive, Theme.Money, Theme.Negative];
        // The pills all lie on the same spot, and Setup picks the one to show by index. Label and
        // colour are read at the same index, so stateColours needs at least as many entries as
        // there are labels.
        for (int i = 0; i < states.Length; i++)
        {
            var pill = new RectTransform("RecruitmentState" + i) { Anchors = AnchorPreset.Right, Size = new Vector2(184, 56), AnchoredPosition = new Vector2(-Theme.Space3, 0) };
            pill.With(new Image { Color = stateColours[i].WithAlpha(0.18f), CornerRadius = Theme.PillRadius, OutlineWidth = 2, OutlineColor = stateColours[i], RaycastTarget = false });
            Text(pill, "Label", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, Theme.SmallSize, stateColours[i], Fonts.CondensedBold, TextAnchor.MiddleCenter).Text = UIText.Get(RECRUITMENT_STATE_LABEL[i]);
            regular.Add(pill);
            states[i] = pill.GameObject;
        }
        entry.m_RecuitStateObjects = states;

        // The two buttons of 160 take 320 of the 360; the remaining 40 covers the margin on the
        // right and the gap between them.
        var invited = new RectTransform("InvitedMode") { Anchors = AnchorPreset.StretchRight, Size = new Vector2(360, 0) };
        node.Add(invited);
        entry.m_AcceptInviteButton = ActionButton.Create(logic, "AcceptInviteButton", UIText.Get(ACCEPT_LABEL));
        entry.m_RejectInviteButton = ActionButton.Create(logic, "RejectInviteButton", UIText.Get(DECLINE_LABEL));
        RectTransform reject = invited.Add(Views.Button("Reject", Theme.Secondary, entry.m_RejectInviteButton, 96));
        reject.Anchors = AnchorPreset.Left;
        reject.Size = new Vector2(160, 96);
        RectTransform accept = invited.Add(Views.Button("Accept", Theme.Primary, entry.m_AcceptInviteButton, 96));
        accept.Anchors = AnchorPreset.Right;
        accept.Size = new Vector2(160, 96);
        accept.AnchoredPosition = new Vector2(-Theme.Space3, 0);
        // The two buttons share a narrow end of the row: their words are set smaller so they fit on one line.
        foreach (RectTransform b in new[] { reject, accept })
            foreach (ThemeLabel label in b.GameObject.GetComponentsInChildren<ThemeLabel>())
                label.FontSize = Theme.CaptionSize;
        // In the order of Mode: Invited is 0 and Regular is 1.
        entry.m_ModeObjects = [invited.GameObject, regular.GameObject];
        return entry;
    }

    /// <summary>
    /// Places a caption with its value below it and returns the value label, the part that changes
    /// per team. The caption runs from 76 to 104 and the value from 104 to 134, which just fits the
    /// row height of 140.
    /// </summary>
    private static Label Stat(RectTransform node, string name, int caption, float left)
    {
        // The caption ends where the value begins: taller scripts (Arabic) would otherwise touch the digits.
        Text(node, name + "Caption", AnchorPreset.TopLeft, new Vector2(left, 76), new Vector2(180, 28), Theme.SmallSize, Theme.TextSecondary, Fonts.Regular, TextAnchor.MiddleLeft).Text = UIText.Get(caption);
        return Text(node, name, AnchorPreset.TopLeft, new Vector2(left + 0, 104), new Vector2(180, 30), Theme.CaptionSize, Theme.Text, Fonts.CondensedBold, TextAnchor.MiddleLeft);
    }

    private static Label Text(RectTransform parent, string name, AnchorPreset anchors, Vector2 position, Vector2 size, float fontSize, Color colour, Font font, TextAnchor align)
    {
        var rt = new RectTransform(name) { Anchors = anchors };
        // A stretched label fills its parent and ignores the size and position passed in, which is
        // why the pills pass zero for both.
        if (anchors == AnchorPreset.Stretch)
            rt.Insets = new RectOffset(0);
        else
        {
            rt.Size = size;
            rt.AnchoredPosition = position;
        }
        // Rich text is off, so markup typed into a team name shows as plain characters, and
        // without wrapping a long name stays on one line.
        Label label = rt.With(new Label { FontSize = fontSize, Color = colour, Alignment = align, Font = font, WordWrap = false, RichText = false });
        parent.Add(rt);
        return label;
    }

    /// <summary>
    /// Connects the buttons to this row's handlers. The handlers look up m_Data when they run, so
    /// the connection still holds after Setup gives the row another team.
    /// </summary>
    public void OnStartEntry()
    {
        foreach (ActionButton? b in m_ShowTeamButton)
            b?.SetListener(OnShowTeamButton);
        m_AcceptInviteButton?.SetListener(OnAcceptInviteButton);
        m_RejectInviteButton?.SetListener(OnRejectInviteButton);
    }

    /// <summary>Shows a team; a team that invited the player but wants a higher level than the player's stays hidden.</summary>
    public void Setup(TeamsData.TeamData team)
    {
        m_Data = team;
        BalanceDataDocument? balance = TeamsSession.Current?.Balance;
        UserData? user = TeamsSession.Current?.User;
        // Comparing with true turns a missing session, user or invitation list into false, so the
        // row then falls back to the regular mode.
        bool invited = user?.subscribedData?.ReceivedTeamInvites?.Exists(i => i.TeamId == team.ID) == true;
        if (invited)
        {
            m_Mode = Mode.Invited;
            int level = user?.profile?.Level ?? 1;
            // A missing profile counts as level 1 and missing balance data as a requirement of 0,
            // so without balance data no invitation is hidden. With a requirement of 15, a player
            // of level 12 doesn't see the row and one of level 15 does. The early return leaves
            // the previous team's texts and flag in place on the inactive row.
            if (level < (balance?.GetRequiredLevelForTeamMinIndex(team.MinPlayerLevelIdx) ?? 0))
            {
                GameObject.SetActive(false);
                return;
            }
        }
        else
        {
            m_Mode = Mode.Regular;
        }
        m_TeamBadge?.Setup(team);
        if (m_TeamFlag != null)
        {
            // The previous team's load is let go before the field is overwritten, since nothing
            // else holds on to it.
            m_FlagLoad?.Release();
            TeamCosmeticsManager? teams = TeamsSession.Current?.Teams;
            // The flag is looked up only once the badge data is there; until then the reference is
            // null.
            string? reference = teams?.BadgeAndColourData == null ? null : teams.GetNationalFlag(team.NationalityId).Icon;
            Image flag = m_TeamFlag;
            m_FlagLoad = CosmeticArt.LoadAsync(reference, load => flag.Sprite = load.Sprite);
        }
        // Both calls use the enum's number as the index of the object to show, so the arrays have
        // to keep the enum order.
        GameUtility.SetActive(m_RecuitStateObjects, true, (int)team.RecruitmentState);
        GameUtility.SetActive(m_ModeObjects, true, (int)m_Mode);
        if (m_TeamName != null)
            m_TeamName.Text = team.TeamName ?? "";
        // Members against the maximum team size, which is 0 when the balance data or its entry is
        // missing.
        GameUtility.SetOptionalTextFraction(m_MembersCount, team.RealMembersAmount, balance?.GetIntOrDefault("TeamMaxSize", 0) ?? 0);
        if (m_TeamCombinedLevelLabel != null)
            m_TeamCombinedLevelLabel.Text = team.CombinedTeamLevel.ToString(CultureInfo.InvariantCulture);
        // A requirement of 20 reads "20+"; without balance data it reads "0+".
        if (m_TeamMinLevelLabel != null)
            m_TeamMinLevelLabel.Text = (balance?.GetRequiredLevelForTeamMinIndex(team.MinPlayerLevelIdx) ?? 0).ToString(CultureInfo.InvariantCulture) + "+";
        // The answer buttons take the row's end, where the minimum level stands: an invitation shown is one the
        // player's level meets, so the column gives way, and the name stops short of the buttons.
        bool regular = m_Mode == Mode.Regular;
        GameUtility.SetActive(m_MinLevelCaption, regular);
        m_TeamMinLevelLabel?.GameObject.SetActive(regular);
        // Only the width changes with the mode; the height set in Create is kept.
        if (m_TeamName?.GameObject.GetComponent<RectTransform>() is { } nameRect)
            nameRect.Size = new Vector2(regular ? NAME_WIDTH : INVITED_NAME_WIDTH, nameRect.Size.Y);
        // Needed when a row that an earlier Setup hid is filled again with a team that may be
        // shown.
        GameObject.SetActive(true);
    }

    /// <summary>A made-up team asks first, then joins; a real team goes to the joining checks.</summary>
    public void OnShowTeamButton()
    {
        if (m_Data == null)
            return;
        if (m_Data.Fake)
        {
            // Without the dialog the tap ends here rather than joining unasked.
            GenericConfirmationDialogBox? confirm = UIManager.instance?.dialogBoxManager?.GetDialog<GenericConfirmationDialogBox>();
            if (confirm == null)
                return;
            // The first action goes with "No" and does nothing; the second goes with "Yes" and
            // joins through OnJoinButton.
            confirm.Show(() => { }, new LocId(FAKE_TEAM_CANCEL_LABEL), OnJoinButton, new LocId(FAKE_TEAM_CONFIRM_LABEL), new LocId(FAKE_TEAM_TEXT), new LocId(FAKE_TEAM_TITLE));
            return;
        }
        // A real team is looked at first: its card has the join and request buttons.
        TeamDataDialog? card = UIManager.instance?.dialogBoxManager?.GetDialog<TeamDataDialog>();
        // When there is no card to show, the tap goes straight to the joining attempt.
        if (card != null)
            card.Show(m_Data, null);
        else
            ClientContext.Require().TeamSession.Teams?.AttemptJoinTeam(m_Data);
    }

    public void OnJoinButton()
    {
        if (m_Data != null)
            ClientContext.Require().TeamSession.Teams?.AttemptJoinTeam(m_Data);
    }

    /// <summary>
    /// Unlike declining, this changes neither the invitation list nor the row itself; everything is
    /// left to the team session.
    /// </summary>
    public void OnAcceptInviteButton()
    {
        if (m_Data != null)
            ClientContext.Require().TeamSession.Teams?.AttemptAcceptTeamInvitation(m_Data);
    }

    public void OnRejectInviteButton()
    {
        if (m_Data == null)
            return;
        ClientContext.Require().TeamSession.Teams?.RejectTeamInvitation(m_Data.ID);
        // The row goes at once; the live subscribed data follows the backend's list afterwards.
        List<TeamsData.JoinTeamInvite>? received = TeamsSession.Current?.User?.subscribedData?.ReceivedTeamInvites;
        // A missing list and a team that isn't in it both give -1, so the removal below runs only
        // on a list that exists.
        int index = received?.FindIndex(r => r.TeamId == m_Data.ID) ?? -1;
        if (index >= 0)
            received!.RemoveAt(index);
        // The refresh follows the removal so that the screen works from the shortened list, and it
        // is skipped when another screen is open.
        if (UIManager.instance?.currentScreen is TransferScreen transfer)
            transfer.Refresh();
    }

    protected override void OnDestroy() => m_FlagLoad?.Release();

    /// <summary>Lets go of the team's flag (the screen was left): the flag sheet is not kept for a hidden list.</summary>
    public void ReleaseFlag()
    {
        // Clearing the field keeps a later Setup or OnDestroy from releasing the same load twice,
        // and clearing the sprite stops the image from using a released picture. The flag comes
        // back with the next Setup.
        m_FlagLoad?.Release();
        m_FlagLoad = null;
        if (m_TeamFlag != null)
            m_TeamFlag.Sprite = null;
    }
}
