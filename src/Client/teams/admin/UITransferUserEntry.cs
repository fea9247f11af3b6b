/*
 * Builds and fills one applicant row of the transfer screen. Create lays out the row and wires
 * three ActionButtons, kept on a child object, to the entry's handlers; the visible row and its
 * two buttons drive those. Setup then shows a profile and requests the statistics, which arrive
 * later through a callback, so m_ProfileData is set at once while m_StatsData stays null until the
 * reply. Accepting hides this row, while declining asks the current transfer screen to refresh.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams.Admin;

/// <summary>One player who asked to join the leader's team: picture, name, level and flag, with accept, decline and a look at his card.</summary>
public class UITransferUserEntry : Component
{
    public const float HEIGHT = 140;
    public const int ACCEPT_LABEL = 9016033;
    public const int DECLINE_LABEL = 9016034;

    public Label? m_NameLabel;
    public Label? m_LevelLabel;
    public UIProfilePicture? m_ProfilePicture;
    public UIFlag? m_Flag;
    public ActionButton? m_RejectInviteButton;
    public ActionButton? m_AcceptInviteButton;
    public ActionButton? m_ShowUserButton;

    public UserData.PlayerProfileData? m_ProfileData;
    public UserData.PlayerStatsData? m_StatsData;
    /// <summary>
    /// Number of the latest Setup call. A reply compares the number it captured with this one, so
    /// it can tell whether the row has since been given to another applicant.
    /// </summary>
    private int m_Setup;

    public static UITransferUserEntry Create(RectTransform node)
    {
        node.With(new LayoutElement { PreferredHeight = HEIGHT, MinHeight = HEIGHT });
        node.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = true });
        var button = node.With(new Button { PressedScale = Theme.PressedScale, Colors = new ColorBlock(Color.White, new Color(245, 245, 245), Theme.PressedTint, Color.White, Theme.DisabledTint, 1, Theme.PressTime) });
        node.With(new HorizontalLayoutGroup { Spacing = Theme.Space2, Padding = new RectOffset(Theme.Space3, 0), ChildAlignment = TextAnchor.MiddleLeft, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = false });
        var entry = node.With(new UITransferUserEntry());
        GameObject logic = new("ButtonLogic", node.GameObject);
        entry.m_ShowUserButton = ActionButton.Create(logic, "ShowUserButton");
        entry.m_AcceptInviteButton = ActionButton.Create(logic, "AcceptInviteButton", TeamViews.T(ACCEPT_LABEL));
        entry.m_RejectInviteButton = ActionButton.Create(logic, "RejectInviteButton", TeamViews.T(DECLINE_LABEL));
        // A tap on the row is passed to the ActionButton, so OnShowUserButton is reached by one
        // path whichever of the two is clicked.
        button.OnClick.AddListener(() => entry.m_ShowUserButton.Click());
        entry.m_ShowUserButton.SetListener(entry.OnShowUserButton);
        entry.m_AcceptInviteButton.SetListener(entry.OnAcceptJoinRequestButton);
        entry.m_RejectInviteButton.SetListener(entry.OnRejectJoinRequestButton);

        entry.m_ProfilePicture = TeamViews.Picture(node, 96);
        RectTransform names = TeamViews.Column("Names", 0, TextAnchor.MiddleLeft);
        names.With(new LayoutElement { FlexibleWidth = 1, MinWidth = 200 });
        node.Add(names);
        entry.m_NameLabel = TeamViews.Text(names, "Name", "", Theme.BodySize, Theme.Text, bold: true);
        RectTransform detail = TeamViews.Row("Detail", 40, Theme.Space2);
        names.Add(detail);
        entry.m_Flag = TeamViews.Flag(detail, 42, 28);
        entry.m_LevelLabel = TeamViews.Text(detail, "Level", "", Theme.CaptionSize, Theme.TextSecondary);
        // The visible buttons take the ActionButtons that already carry the listeners, so these
        // must be created before the layout is built.
        TeamViews.Button(node, "Decline", Theme.Secondary, entry.m_RejectInviteButton, 170, 96);
        TeamViews.Button(node, "Accept", Theme.Primary, entry.m_AcceptInviteButton, 170, 96);
        node.Add(TeamViews.Space(Theme.Space2));
        return entry;
    }

    /// <summary>Shows an applicant and reads his statistics for his card.</summary>
    public void Setup(UserData.PlayerProfileData profile)
    {
        // If applicant A is set up as 1 and B as 2 before A's reply comes, that reply finds 1
        // against 2 and its statistics are dropped.
        int setup = ++m_Setup;
        m_ProfileData = profile;
        // Cleared so the card cannot pair the new profile with the previous applicant's
        // statistics; until the reply arrives OnShowUserButton does nothing.
        m_StatsData = null;
        TalkingToServerDialogBox? busy = UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox;
        busy?.Show();
        CloudData.GetUserData(new CloudData.GetUserDataRequest { ID = profile.ID, Keys = [UserData.STATS_DATA] }, reply =>
        {
            // Hidden before the check below, so a reply that comes too late for this row still
            // closes the box.
            busy?.Hide();
            // A missing key or a record of another type leaves m_StatsData null, and the card then
            // stays closed.
            if (setup == m_Setup && reply?.Result != null && reply.Result.TryGetValue(UserData.STATS_DATA, out object? record))
                m_StatsData = record as UserData.PlayerStatsData;
        }, error =>
        {
            busy?.Hide();
            CloudFunctions.OnErrorCallback(error);
        });
        GameUtility.SetOptionalText(m_NameLabel, profile.DisplayName);
        // The level reaches the text through this static value, so it must be set just before the
        // text is looked up.
        StringVariableParser.intValue1 = profile.Level;
        GameUtility.SetOptionalText(m_LevelLabel, TeamViews.T(TeamMemberEntry.LEVEL_TEXT));
        m_ProfilePicture?.SetProfilePicture(profile);
        // Missing presence counts as not online, and so does a state other than Online;
        // FriendEntry is looser and treats all but Offline as online.
        m_ProfilePicture?.SetOnlineStatus(profile.Presence?.State == PresenceState.Online);
        m_Flag?.SetNationality(profile.NationalityId);
        // Accepting a request deactivates the row, so a reused row has to be switched on again.
        GameObject.SetActive(true);
    }

    // The decline takes the request out of the team's list at once; the screen then lists what is left.
    public void OnRejectJoinRequestButton()
    {
        if (m_ProfileData == null)
            return;
        ClientContext.Require().TeamSession.Teams?.RejectTeamJoinApplication(m_ProfileData.ID);
        if (UIManager.instance?.currentScreen is TransferScreen transfer)
            transfer.Refresh();
    }

    public void OnAcceptJoinRequestButton()
    {
        // Without team data the comparison is null == true, which is false, so the row is hidden
        // only when the accept call returns true.
        if (m_ProfileData != null && ClientContext.Require().TeamSession.Teams?.AcceptTeamJoinApplication(m_ProfileData.ID) == true)
            GameObject.SetActive(false);
    }

    /// <summary>The applicant's card, once both his profile and his statistics are in hand.</summary>
    public void OnShowUserButton()
    {
        if (m_ProfileData != null && m_StatsData != null)
            UIManager.instance?.dialogBoxManager?.GetDialog<PlayerDataDialog>()?.ShowTransfer(m_ProfileData, m_StatsData);
    }
}
