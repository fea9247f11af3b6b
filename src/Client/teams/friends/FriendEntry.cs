/*
 * Shows one friend in a row that can be given to another friend later. Create builds the layout,
 * Setup records which friend the row stands for and asks the profile cache for the profile, and
 * OnProfile fills the row when it comes. m_FriendId ties the asynchronous profile reply to the
 * friend now shown. A tap goes through ViewMemberInfo, which fetches the statistics if they are
 * not held yet and then opens the card.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams.Friends;

/// <summary>One friend: name, level, picture, flag and whether they are online; a tap opens their card.</summary>
public class FriendEntry : Component
{
    public const float HEIGHT = Theme.RowHeight;
    public const int ONLINE_TEXT = 8000364;
    public const int LAST_SEEN_PREFIX = 8000366;
    public const int LEVEL_TEXT = 9016602;
    public const int YOU_TEXT = 9016601;

    public Label? m_NameLabel;
    public Label? m_LevelLabel;
    public Label? m_MedalsLabel;
    public Label? m_PresenceLabel;
    public UIProfilePicture? m_ProfileIcon;
    public UIFlag? m_Nationality;
    public GameObject? m_PlayerObject;
    public GameObject? m_OnlineObject;
    public GameObject? m_FacebookIcon;
    public ActionButton? m_ViewMemberButton;

    public UserData.PlayerProfileData? m_ProfileData;
    public UserData.PlayerStatsData? m_StatsData;
    public bool m_IsPlayer;
    public bool m_IsFacebookFriend;
    private Action? m_OnDeletion;
    /// <summary>
    /// The friend this row stands for now, set before the profile is requested; m_ProfileData may
    /// still be null at that time.
    /// </summary>
    private string m_FriendId = "";

    public string friendId => m_FriendId;

    /// <summary>Builds a row into a node of the list.</summary>
    public static FriendEntry Create(RectTransform node)
    {
        node.With(new LayoutElement { PreferredHeight = HEIGHT, MinHeight = HEIGHT });
        node.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = true });
        var button = node.With(new Button { PressedScale = Theme.PressedScale, Colors = new ColorBlock(Color.White, new Color(245, 245, 245), Theme.PressedTint, Color.White, Theme.DisabledTint, 1, Theme.PressTime) });
        node.With(new HorizontalLayoutGroup { Spacing = Theme.Space2, Padding = new RectOffset(Theme.Space3, 0), ChildAlignment = TextAnchor.MiddleLeft, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = false });
        var entry = node.With(new FriendEntry());
        GameObject logic = new("ButtonLogic", node.GameObject);
        entry.m_ViewMemberButton = ActionButton.Create(logic, "ViewMemberButton");
        entry.m_ViewMemberButton.SetListener(entry.ViewMemberInfo);
        // The row forwards its tap to the ActionButton, whose listener is ViewMemberInfo.
        button.OnClick.AddListener(() => entry.m_ViewMemberButton.Click());

        RectTransform bottom = TeamViews.PlayerNames(node, out UIProfilePicture picture, out Label name, out Label level, out UIFlag flag);
        (entry.m_ProfileIcon, entry.m_NameLabel, entry.m_LevelLabel, entry.m_Nationality) = (picture, name, level, flag);
        entry.m_OnlineObject = Dot(bottom, "Online", Theme.Positive);
        entry.m_PresenceLabel = TeamViews.Text(bottom, "Presence", "", Theme.CaptionSize, Theme.TextSecondary);

        RectTransform markers = TeamViews.Row("Markers", 64, Theme.Space1, TextAnchor.MiddleRight);
        // Relies on the row made by TeamViews already having a LayoutElement; without one this
        // line throws.
        markers.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 200;
        node.Add(markers);
        entry.m_MedalsLabel = TeamViews.Text(markers, "Medals", "", Theme.SmallSize, Theme.Money, bold: true, align: TextAnchor.MiddleRight, width: 40);
        entry.m_MedalsLabel.GameObject.SetActive(false);
        entry.m_FacebookIcon = Dot(markers, "Social", Theme.Accent2, 40);
        // Only the object is kept, because the text is fixed and OnProfile just switches it on or
        // off.
        entry.m_PlayerObject = TeamViews.Text(markers, "You", TeamViews.T(YOU_TEXT), Theme.SmallSize, Theme.Accent2, bold: true, align: TextAnchor.MiddleRight, width: 96).GameObject;
        return entry;
    }

    /// <summary>
    /// A coloured marker of fixed size. It takes no raycasts, so a tap on it is left to the row's
    /// button, and its minimum width keeps the layout from squeezing it.
    /// </summary>
    private static GameObject Dot(RectTransform parent, string name, Color colour, float size = 20)
    {
        var dot = new RectTransform(name) { Size = new System.Numerics.Vector2(size, size) };
        dot.With(new LayoutElement { PreferredWidth = size, PreferredHeight = size, MinWidth = size });
        dot.With(new Image { Color = colour, CornerRadius = Theme.PillRadius, RaycastTarget = false });
        parent.Add(dot);
        return dot.GameObject;
    }

    /// <summary>Shows a friend; the row fills in when their profile arrives.</summary>
    public void Setup(Friend friend, Action? onDeletion)
    {
        // Null keeps the action from an earlier Setup, so passing null does not clear it.
        if (onDeletion != null)
            m_OnDeletion = onDeletion;
        m_FriendId = friend.FriendID;
        m_IsFacebookFriend = friend.FacebookFriend;
        GameUtility.SetActive(m_FacebookIcon, m_IsFacebookFriend);
        // A refresh for the same friend keeps the texts and the statistics already read. For a
        // different friend they are cleared, so the old name does not stand there while the new
        // profile loads, and a tap does nothing until it arrives.
        if (m_ProfileData?.ID != friend.FriendID)
        {
            m_ProfileData = null;
            m_StatsData = null;
            GameUtility.SetOptionalText(m_NameLabel, "");
            GameUtility.SetOptionalText(m_LevelLabel, "");
            GameUtility.SetOptionalText(m_PresenceLabel, "");
        }
        // Copied to a local so the callback compares the id it asked for with m_FriendId, which a
        // later Setup may have changed.
        string id = friend.FriendID;
        App.instance?.playerProfileCache.CachePlayerProfile(id, profile =>
        {
            // A recycled row may show another friend by now.
            if (!IsDestroyed && m_FriendId == id)
                OnProfile(profile);
        });
    }

    private void OnProfile(UserData.PlayerProfileData profile)
    {
        m_ProfileData = profile;
        // Must be set before SetPresenceState runs, since that method reads it to keep the
        // player's own row online.
        m_IsPlayer = profile.ID == ClientContext.Require().Player.SignedInUserId;
        GameUtility.SetOptionalText(m_NameLabel, profile.DisplayName);
        // The level text takes its number from this static value, so it is set before the lookup.
        StringVariableParser.intValue1 = profile.Level;
        GameUtility.SetOptionalText(m_LevelLabel, TeamViews.T(LEVEL_TEXT));
        GameUtility.SetActive(m_PlayerObject, m_IsPlayer);
        m_ProfileIcon?.SetProfilePicture(profile);
        GameUtility.SetOptionalTextIntValue(m_MedalsLabel, 0);
        m_Nationality?.SetNationality(profile.NationalityId);
        // Online is the starting state, and it stands when the profile carries no presence;
        // otherwise SetPresenceState overwrites it below.
        GameUtility.SetOptionalText(m_PresenceLabel, TeamViews.T(ONLINE_TEXT));
        GameUtility.SetActive(m_OnlineObject, true);
        if (profile.Presence != null)
            SetPresenceState(profile.Presence);
        GameObject.SetActive(true);
    }

    /// <summary>Online, or the player's own row: "online"; else how long ago they were last seen.</summary>
    public void SetPresenceState(PresenceUserData presence)
    {
        // States other than Offline all count as online, and the player's own row does even when
        // its presence says Offline.
        bool online = presence.State != PresenceState.Offline || m_IsPlayer;
        GameUtility.SetActive(m_OnlineObject, online);
        if (online)
        {
            GameUtility.SetOptionalText(m_PresenceLabel, TeamViews.T(ONLINE_TEXT));
            return;
        }
        // Both times are on the local clock, so their difference is the time away: last changed at
        // 10:00 and now 12:30 gives two and a half hours.
        TimeSpan since = ServerTime.LocalNow() - ServerTime.GetCorrectedLocalTimeOffset(presence.LastChanged);
        GameUtility.SetOptionalTextTimeSpanPresence(m_PresenceLabel, since, TeamViews.T(LAST_SEEN_PREFIX) + " ");
    }

    /// <summary>The friend's card, with their statistics read first when the row has none yet.</summary>
    public void ViewMemberInfo()
    {
        // Before the profile has arrived there is nothing to show, so the tap is ignored.
        if (m_ProfileData is not { } profile)
            return;
        // Statistics are read once for each friend the row is given; later taps open the card
        // without a call, until Setup clears them for someone else.
        if (m_StatsData != null)
        {
            ShowFriend(profile);
            return;
        }
        ClientContext.Require().Dialogs.ShowBusyOverlay(true);
        var request = new CloudData.GetUserDataRequest { ID = profile.ID, Keys = [UserData.STATS_DATA] };
        CloudData.GetUserData(request, result =>
        {
            // If the key is absent or the record has another type, the card still opens, with null
            // statistics, and the next tap asks again.
            if (result.Result.TryGetValue(UserData.STATS_DATA, out object? stats))
                m_StatsData = stats as UserData.PlayerStatsData;
            // Comes before the destroyed check, so the overlay is taken down even if the row has
            // gone in the meantime.
            ClientContext.Require().Dialogs.HideBusyOverlay();
            if (!IsDestroyed)
                ShowFriend(profile);
        }, CloudFunctions.OnErrorCallback);
    }

    private void ShowFriend(UserData.PlayerProfileData profile) =>
        UIManager.instance?.dialogBoxManager?.GetDialog<PlayerDataDialog>()?.ShowFriend(profile, m_StatsData, m_OnDeletion, m_IsFacebookFriend);
}
