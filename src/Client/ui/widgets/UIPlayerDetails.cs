/*
 * Fills a player header from profile, game, team and season records. SetupForPlayer gathers the
 * signed-in player's records and refreshes both counters, while Setup shows whatever records it is
 * given and leaves the counters alone. The profile and team last passed in are kept, because the
 * button handlers added in Awake hand them to the dialogs. The widget references are optional, so
 * a header may carry only some of the parts.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Widgets;

/// <summary>
/// The signed-in player's header: name, picture, flag, licence, XP level, team (name, badge, flag, colours, level),
/// season number and the gift and announcement counters; its buttons open the player and team dialogs.
/// </summary>
public class UIPlayerDetails : Component
{
    public const int XP_LEVEL_TEXT = 8000538;
    public const int SEASON_TEXT = 8000121;

    public Label? m_PlayerName;
    public UIProfilePicture? m_ProfilePic;
    public UIFlag? m_Flag;
    public Label? m_XPLevel;
    public Label? m_XPLevelNumber;
    public ActionButton? m_ViewPlayerButton;
    public UICountBadge? m_GiftCountBadge;
    public UICountBadge? m_AnnouncementCountBadge;
    public Label? m_TeamName;
    public UITeamBadge? m_TeamBadge;
    public UIFlag? m_TeamFlag;
    public Label? m_SeasonIteration;
    public Label? m_TeamXPLevel;
    /// <summary>
    /// Images grouped by the team colour they take; an empty array means the header does not show
    /// that colour.
    /// </summary>
    public Image?[] m_PrimaryColour = [];
    public Image?[] m_SecondaryColour = [];
    public Image?[] m_TertiaryColour = [];
    public Image?[] m_TrimColour = [];
    public ActionButton? m_OpenTeamDialogBox;
    public Label? m_LicenseLabel;
    public GameObject? m_LicenseObject;
    private UserData.PlayerProfileData? m_ProfileData;
    private TeamsData.TeamData? m_TeamData;

    protected override void Awake()
    {
        // The handlers read the fields when pressed, so one registration serves whichever records
        // were shown last.
        m_ViewPlayerButton?.AddListener(() => WidgetSession.Current?.OpenPlayerDialog(m_ProfileData, m_TeamData));
        m_OpenTeamDialogBox?.AddListener(() => WidgetSession.Current?.OpenTeamDialog(m_TeamData));
    }

    /// <summary>Shows the signed-in player; the screen base calls it when a screen with a player header is entered.</summary>
    public void SetupForPlayer()
    {
        Game? game = Game.instance;
        // Before the game data exists this passes null records and season 0, which Setup accepts.
        Setup(game?.UserData?.profile, game?.UserData?.gameData, game?.TeamsData?.PlayerTeamData, game?.SeasonsData?.CurrentSeasonIteration ?? 0);
        RefreshGiftNotificationBadge();
        RefreshAnnouncementNotificationBadge();
    }

    /// <summary>Shows the records given (the player's own, or the gallery's).</summary>
    public void Setup(UserData.PlayerProfileData? profile, UserData.PlayerGameData? game, TeamsData.TeamData? team, int seasonIteration)
    {
        // Stored even when null: the labels then keep their earlier text, but a press passes null
        // to the dialog. The team below is handled the same way.
        m_ProfileData = profile;
        if (profile != null)
        {
            GameUtility.SetOptionalPlayerText(m_PlayerName, profile.DisplayName);
            m_Flag?.SetNationality(profile.NationalityId);
            // The licence marker shows only while the licence is not Complete.
            GameUtility.SetActive(m_LicenseObject, profile.License != UserData.LicenseType.Complete);
            GameUtility.SetOptionalText(m_LicenseLabel, UserData.GetTempLicenseText(profile.License));
            m_ProfilePic?.SetProfilePicture(profile);
        }
        if (game != null)
        {
            // The localised text takes its number from this shared static value, so it must be set
            // before Localise; it goes back to 0 afterwards so that other texts don't pick up this
            // level.
            StringVariableParser.intValue1 = game.XPLevel;
            GameUtility.SetOptionalText(m_XPLevel, Localisation.Localise(XP_LEVEL_TEXT));
            StringVariableParser.intValue1 = 0;
            GameUtility.SetOptionalTextIntValue(m_XPLevelNumber, game.XPLevel);
        }
        m_TeamData = team;
        if (team != null)
        {
            GameUtility.SetOptionalPlayerText(m_TeamName, team.TeamName);
            UITeamDetails.ShowFlag(m_TeamFlag, team);
            m_TeamBadge?.Setup(team);
            TeamCosmeticsManager? manager = TeamsSession.Current?.Teams;
            // Tinting needs the badge and colour data loaded and a team with colours chosen; an id
            // of -1 means none, and the images keep their present colours.
            if (manager?.BadgeAndColourData != null && manager.GetTeamCosmetics(team, null).TeamColoursId != -1)
                UITeamDetails.TintAll(manager.GetTeamColours(team), m_PrimaryColour, m_SecondaryColour, m_TertiaryColour, m_TrimColour, []);
            UITeamDetails.WriteTeamLevel(m_TeamXPLevel, team);
        }
        // Outside the null checks, so the season text is rewritten on each call, even without a
        // profile or team.
        StringVariableParser.intValue1 = seasonIteration;
        GameUtility.SetOptionalText(m_SeasonIteration, Localisation.Localise(SEASON_TEXT));
        StringVariableParser.intValue1 = 0;
    }

    /// <summary>Unclaimed gifts plus unread notifications.</summary>
    public void RefreshGiftNotificationBadge()
    {
        // With 2 gifts and 3 unread notifications the badge shows 5. A sum of 0 hides it, as does
        // an unfinished main tutorial; with no user data the badge is left as it was.
        if (Game.instance?.UserData is { } user)
            m_GiftCountBadge?.Setup(user.GetUnclaimedGiftsCount() + user.GetUnreadNotificationsCount());
    }

    /// <summary>Unread news items.</summary>
    public void RefreshAnnouncementNotificationBadge()
    {
        // With no news data loaded the badge is left unchanged, not hidden.
        if (Game.instance?.SharedData?.News is { } news)
            m_AnnouncementCountBadge?.Setup(news.GetUnreadNewsItemsCount());
    }
}
