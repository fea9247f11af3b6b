/*
 * Shows a player's picture by switching among four mutually exclusive looks, and separately draws
 * a compact form through Setup. The SetProfilePicture overloads reduce a profile, team member or
 * cosmetics to either SetFacebookProfilePic or SetProfileImage, and SetObjectVisibility then
 * decides which child objects are active. Sprites can arrive late, so each set-up raises m_Request
 * and a callback acts only while its own number is still the current one. The flag is drawn from
 * m_NationalityID, so that field has to be right before an image is shown.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Widgets;

/// <summary>
/// A player's picture: the social picture, the cosmetic icon, or the default image, with name and level labels, a
/// national flag and an online dot. The top bar's compact form is a disc in the icon colour with the initial.
/// </summary>
public class UIProfilePicture : Component
{
    public enum ImageType
    {
        Default = 0,
        Profile = 1,
        Facebook = 2,
        Loading = 3,
    }

    /// <summary>
    /// Setup picks an entry by icon id modulo the length, so adding, removing or reordering colours
    /// changes the disc of existing ids.
    /// </summary>
    private static readonly Color[] s_IconColours =
    [
        new(0xFF, 0x7A, 0x1A), new(0x35, 0xC8, 0xF0), new(0x83, 0xD4, 0x57), new(0x9B, 0x7C, 0xFF),
        new(0xF4, 0x53, 0x53), new(0xFF, 0xC8, 0x3D), new(0x3D, 0xD6, 0xB5), new(0xE8, 0x6F, 0xC8),
    ];

    public Image? m_ProfileImage;
    public Image? m_DefaultImage;
    public GameObject? m_OnlineStatus;
    public GameObject? m_FacebookObject;
    public Image? m_FacebookImage;
    public UIFlag? m_NationalFlag;
    public GameObject? m_LoadingObject;
    public Label? m_NameLabel;
    public Label? m_LevelLabel;
    /// <summary>The top bar's compact look: the disc, the initial, and the player's helmet over them once it is loaded.</summary>
    public Image? m_Picture;
    public Label? m_Initial;
    public Image? m_CompactHelmet;
    private readonly AsyncSprite m_IconHandle = new();
    /// <summary>
    /// Any negative value means no flag; 0 is a valid nationality.
    /// </summary>
    private int m_NationalityID = -1;
    private PlayerCosmetics? m_PlayerCosmetics;
    private PlayerIcon? m_PlayerIcon;
    private ImageType m_Shown = ImageType.Default;
    /// <summary>
    /// Raised once per Setup call. Nothing in this class compares new inputs with old ones, so the
    /// caller has to skip needless calls.
    /// </summary>
    private int m_Redraws;
    /// <summary>
    /// Number of the latest set-up, shared by the compact and the full picture. A callback holding
    /// an older number does nothing.
    /// </summary>
    private int m_Request;

    /// <summary>How many times the compact picture was drawn again (it is redrawn only when its inputs change).</summary>
    public int redraws => m_Redraws;

    public ImageType shownType => m_Shown;

    public int nationalityId => m_NationalityID;

    public bool isOnlineShown => m_OnlineStatus != null && m_OnlineStatus.ActiveSelf;

    /// <summary>The compact look of the top bar.</summary>
    public void Setup(string displayName, int iconId, bool useSocialPicture, int level)
    {
        m_Redraws++;
        // A negative id is lifted to 0 and larger ids wrap round: with eight colours, -1 gives the
        // first colour and 10 gives the third (10 % 8 = 2).
        if (m_Picture != null)
            m_Picture.Color = s_IconColours[(int)((uint)Math.Max(iconId, 0) % s_IconColours.Length)];
        if (m_Initial != null)
        {
            // Trimming first makes a blank name count as empty and show "?", while " anna" shows
            // "A".
            string name = displayName.Trim();
            m_Initial.Text = name.Length == 0 ? "?" : char.ToUpperInvariant(name[0]).ToString();
        }
        // A negative level leaves the label's present text alone.
        if (level >= 0)
            GameUtility.SetOptionalTextIntValue(m_LevelLabel, level);
        if (m_CompactHelmet != null)
            ShowCompactHelmet(iconId, useSocialPicture);
    }

    // The signed-in player's chosen picture: the linked account's picture when chosen, else the helmet. The helmet
    // shows while the social picture loads and stays when it never comes; the initial stands only until the
    // helmet itself has loaded, or when there is none to show.
    private void ShowCompactHelmet(int iconId, bool useSocialPicture)
    {
        int request = ++m_Request;
        UserData.PlayerProfileData? profile = Game.instance?.UserData?.profile;
        string? userId = profile?.ID;
        // Set once the social picture is in place, so that a helmet finishing later cannot cover
        // it.
        bool social = false;
        // A negative icon id or a missing user id gives no cosmetics, hence a null logo, and the
        // initial stays visible.
        PlayerCosmetics? cosmetics = iconId < 0 || string.IsNullOrEmpty(userId) ? null : TeamsSession.Current?.Players?.GetPlayerCosmetics(userId, [iconId]);
        // GetLogo answers twice over: its return value is shown at once, and the callback replaces
        // it when the sprite arrives.
        Sprite? logo = cosmetics?.GetLogo((sprite, _) =>
        {
            if (request == m_Request && !social)
                SetCompactHelmet(sprite);
        });
        SetCompactHelmet(logo);
        if (!useSocialPicture || string.IsNullOrEmpty(profile?.ProfilePic) || WidgetSession.Current is not { } session)
            return;
        session.SocialPicture(userId!, profile.ProfilePic, (_, picture) =>
        {
            // A failed download returns here without setting the social flag, so the helmet stays
            // and may still arrive late.
            if (request != m_Request || picture == null)
                return;
            social = true;
            SetCompactHelmet(picture);
        });
    }

    /// <summary>
    /// Keeps helmet and initial exclusive: exactly one of them is switched on, depending on whether
    /// there is a sprite.
    /// </summary>
    private void SetCompactHelmet(Sprite? sprite)
    {
        if (m_CompactHelmet == null)
            return;
        m_CompactHelmet.Sprite = sprite;
        GameUtility.SetActive(m_CompactHelmet, sprite != null);
        GameUtility.SetActive(m_Initial, sprite == null);
    }

    /// <summary>
    /// Switches the child objects to one look. The nationality argument counts only for Default,
    /// which stores it, redraws the flag and hides the online dot; for the other types the method
    /// returns early, and their callers draw the flag themselves.
    /// </summary>
    public void SetObjectVisibility(ImageType type, int nationality)
    {
        m_Shown = type;
        GameUtility.SetActive(m_DefaultImage, type == ImageType.Default);
        GameUtility.SetActive(m_ProfileImage, type == ImageType.Profile);
        GameUtility.SetActive(m_NameLabel, type is ImageType.Default or ImageType.Profile);
        GameUtility.SetActive(m_LevelLabel, type == ImageType.Profile);
        GameUtility.SetActive(m_FacebookObject, type == ImageType.Facebook);
        GameUtility.SetActive(m_LoadingObject, type == ImageType.Loading);
        if (type != ImageType.Default)
            return;
        m_NationalityID = nationality;
        SetNationalityFlag();
        GameUtility.SetActive(m_OnlineStatus, false);
    }

    public void ResetProfilePicture()
    {
        // Raising the number makes any load still under way stale, so it cannot replace the
        // default image afterwards.
        m_Request++;
        SetObjectVisibility(ImageType.Default, -1);
    }

    /// <summary>The signed-in player.</summary>
    public void SetProfilePicture() => SetProfilePicture(Game.instance?.UserData?.profile);

    public void SetProfilePicture(UserData.PlayerProfileData? profile)
    {
        if (profile == null)
        {
            ResetProfilePicture();
            return;
        }
        Show(profile.ID, profile.DisplayName, profile.Level, profile.NationalityId, profile.HasTeamNational, profile.UseFBProfilePic, profile.ProfilePic, profile.Cosmetics);
    }

    public void SetProfilePicture(TeamsData.TeamMember? member)
    {
        // The player's own row shows the picture the top bar shows: their profile is ahead of the team's member record.
        if (member is { Bot: false } && Game.instance?.UserData?.profile is { } own && !string.IsNullOrEmpty(own.ID) && own.ID == member.UserID)
        {
            SetProfilePicture(own);
            return;
        }
        // Bots and empty places get the default image without any load. A bot with a national team
        // still shows its flag; otherwise -1 hides it.
        if (member == null || member.Bot)
        {
            m_Request++;
            SetObjectVisibility(ImageType.Default, member is { HasTeamNational: true } ? member.NationalityId : -1);
            return;
        }
        Show(member.UserID, member.DisplayName, member.Level, member.NationalityId, member.HasTeamNational, member.UseFBProfilePic, member.ProfilePic, member.Cosmetics);
    }

    /// <summary>
    /// Cosmetics win over the icon when both are given. With neither, only the name, the level text
    /// and m_NationalityID change, and the visible look stays as it was.
    /// </summary>
    public void SetProfilePicture(PlayerCosmetics? cosmetics, PlayerIcon? icon, int nationality)
    {
        int request = ++m_Request;
        if (m_NameLabel != null)
            m_NameLabel.Text = "";
        // Level 1 stands in until Show, which calls this method, writes the player's own level
        // over it.
        GameUtility.SetOptionalTextIntValue(m_LevelLabel, 1);
        if (cosmetics != null)
        {
            m_PlayerCosmetics = cosmetics;
            Sprite? logo = cosmetics.GetLogo((sprite, colour) =>
            {
                if (request == m_Request)
                    SetProfileImage(sprite, colour);
            });
            SetProfileImage(logo, cosmetics.TextColor);
        }
        else if (icon != null)
        {
            m_PlayerIcon = icon;
            // Unlike the cosmetics branch, nothing is shown here until the sprite has loaded,
            // because SetProfileImage runs only in the callback.
            m_IconHandle.Load(icon.Icon, () =>
            {
                if (request == m_Request)
                    SetProfileImage(m_IconHandle.sprite, icon.TextColor);
            });
        }
        m_NationalityID = nationality;
    }

    /// <summary>
    /// May run twice for one set-up, first with the sprite at hand and again from the callback. It
    /// never writes the name or level text, so what Show wrote in between survives the second run.
    /// </summary>
    public void SetProfileImage(Sprite? sprite, Color colour)
    {
        SetObjectVisibility(ImageType.Profile, m_NationalityID);
        if (m_ProfileImage != null)
            m_ProfileImage.Sprite = sprite;
        if (m_LevelLabel != null)
            m_LevelLabel.Color = colour;
        SetNationalityFlag();
    }

    /// <summary>
    /// Shows the loading look until the session answers, then hands the result to
    /// SetFacebookProfileImage. An empty link goes straight to the default image without a flag,
    /// and a missing session counts as an immediate answer without a picture.
    /// </summary>
    public void SetFacebookProfilePic(string? link, string userId)
    {
        if (string.IsNullOrEmpty(link))
        {
            m_Request++;
            SetObjectVisibility(ImageType.Default, -1);
            return;
        }
        int request = ++m_Request;
        SetObjectVisibility(ImageType.Loading, m_NationalityID);
        Action<string, Sprite?> answered = (_, picture) =>
        {
            // A later set-up of this picture wins over a download still on its way.
            if (request == m_Request)
                SetFacebookProfileImage(picture);
        };
        if (WidgetSession.Current is { } session)
            session.SocialPicture(userId, link, answered);
        else
            answered(userId, null);
    }

    public void SetFacebookProfileImage(Sprite? picture)
    {
        SetObjectVisibility(ImageType.Facebook, m_NationalityID);
        if (m_FacebookImage != null)
        {
            m_FacebookImage.Sprite = picture;
            // Without a picture the social image would be a blank white disc: it draws nothing, and the default
            // image stands in for it.
            m_FacebookImage.Color = picture == null ? Color.Clear : Color.White;
        }
        // Must follow SetObjectVisibility, which has just switched the default image off for the
        // Facebook type. shownType therefore reads Facebook even when the default image is what
        // the player sees.
        GameUtility.SetActive(m_DefaultImage, picture == null);
        SetNationalityFlag();
    }

    public void SetNationalityFlag()
    {
        if (m_NationalFlag == null)
            return;
        GameUtility.SetActive(m_NationalFlag.GameObject, m_NationalityID >= 0);
        if (m_NationalityID >= 0)
            m_NationalFlag.SetNationality(m_NationalityID);
    }

    public void SetOnlineStatus(bool online) => GameUtility.SetActive(m_OnlineStatus, online);

    /// <summary>
    /// Anything unknown counts as offline: no presence data, no user id, or a user the presence
    /// does not list.
    /// </summary>
    public void SetOnlineStatus(TeamsData.TeamPresence? presence, string? userId) =>
        SetOnlineStatus(presence != null && userId != null && presence.Members.TryGetValue(userId, out PresenceUserData? state) && state?.State == PresenceState.Online);

    /// <summary>Picks the presence of the player's club or national team, or the rival team the season data follows.</summary>
    public void SetOnlineStatus(string? teamId, string? userId)
    {
        Game? game = Game.instance;
        UserData.PlayerGameData? data = game?.UserData?.gameData;
        TeamsData.TeamPresence? presence = null;
        // The player's own club is tried first, then the national team, and any other non-empty id
        // is looked up as a rival. An empty team id leaves presence null, which hides the dot.
        // Non-null data implies a non-null game, hence the "game!".
        if (!string.IsNullOrEmpty(teamId) && data != null && teamId == data.TeamID)
            presence = game!.TeamsData?.PlayerTeamPresence;
        else if (!string.IsNullOrEmpty(teamId) && data != null && teamId == data.TeamIDNational)
            presence = game!.TeamsData?.NationalTeamPresence;
        else if (!string.IsNullOrEmpty(teamId))
            presence = game?.SeasonsData?.GetRivalTeamPresenceData(teamId, false);
        SetOnlineStatus(presence, userId);
    }

    protected override void OnDestroy()
    {
        m_IconHandle.OnDestroy();
        base.OnDestroy();
    }

    private void Show(string userId, string displayName, int level, int nationality, bool hasNational, bool useSocial, string? pictureLink, int[]? cosmetics)
    {
        // Set before either branch, because both draw the flag from this field and not from an
        // argument.
        m_NationalityID = hasNational ? nationality : -1;
        if (useSocial && !string.IsNullOrEmpty(pictureLink))
        {
            SetFacebookProfilePic(pictureLink, userId);
            GameUtility.SetActive(m_NameLabel, false);
            GameUtility.SetActive(m_LevelLabel, false);
            return;
        }
        PlayerCosmetics? playerCosmetics = TeamsSession.Current?.Players?.GetPlayerCosmetics(userId, cosmetics);
        SetProfilePicture(playerCosmetics, null, m_NationalityID);
        // These label writes have to come after SetProfilePicture, which blanks the name and sets
        // the level to 1.
        GameUtility.SetActive(m_NameLabel, true);
        if (m_NameLabel != null)
            m_NameLabel.Text = displayName;
        if (m_LevelLabel != null)
        {
            // Level 0 or below is shown as an empty label, not as a number.
            if (level > 0)
                GameUtility.SetOptionalTextIntValue(m_LevelLabel, level);
            else
                m_LevelLabel.Text = "";
        }
    }
}
