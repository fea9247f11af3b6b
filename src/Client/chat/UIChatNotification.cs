using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Chat;

/// <summary>
/// The base of the chat's event cards: the event's time and how long ago it was. Each kind sets itself up from an
/// event and answers whether it shows.
/// </summary>
public abstract class UIChatNotification : Component
{
    public enum UIChatNotificationType
    {
        Player = 0,
        OtherPlayer = 1,
        Team = 2,
        Voting = 3,
        Race = 4,
        Tweet = 5,
        OtherPlayerJoined = 6,
        Simulator = 7,
        Cup = 8,
        MVP = 9,
        VIPPurchased = 10,
        FinalLap = 11,
    }

    public const int UNKNOWN_MEMBER_TEXT = 8000682;
    private const string CATEGORY = "Chat";
    private static readonly DateTime s_Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public Label? m_TimestampText;
    public DateTime m_Time;

    /// <summary>The card's outer object (its row shows or hides it).</summary>
    public GameObject? m_Card;

    /// <summary>Sets the card up for the event; false hides it.</summary>
    public virtual bool Setup(TeamNotificationEvent notification)
    {
        m_Time = s_Epoch.AddSeconds(notification.Timestamp / 1000);
        WriteTime();
        return true;
    }

    /// <summary>Rewrites how long ago the event was; nothing for a card never set up.</summary>
    public void RefreshTime()
    {
        if (m_Time.Year < 2022)
            return;
        try
        {
            WriteTime();
        }
        catch (Exception ex) when (ex is ArgumentException or OverflowException or FormatException or InvalidOperationException)
        {
            // The crash reporter keeps what the card was working from, for the next report that goes out.
            CrashReporter.SetUserMetadata("UIChatNotification Timestamp", m_Time.ToString("d", System.Globalization.CultureInfo.InvariantCulture));
            CrashReporter.SetUserMetadata("UIChatNotification ServerTimeOffset", ServerTime.GetServerTimeOffset().ToString());
            Pitwall.Engine.Log.Error("The chat card's time could not be written: " + ex.Message, CATEGORY);
        }
    }

    /// <summary>The card is hidden: its buttons stop listening.</summary>
    public virtual void OnHidden()
    {
    }

    private void WriteTime()
    {
        DateTime local = ServerTime.GetCorrectedLocalTimeOffset(m_Time);
        TimeSpan ago = ServerTime.LocalNow() - local;
        GameUtility.SetOptionalTextTimeSpanPresence(m_TimestampText, ago < TimeSpan.Zero ? TimeSpan.Zero : ago);
    }

    public static UIChatNotificationType GetUIChatNotificationType(TeamNotification notification)
    {
        switch (notification)
        {
            case TeamNotification.PlayerBecameTeamOwner:
                return UIChatNotificationType.Player;
            case TeamNotification.PlayerLeftTeam or TeamNotification.PlayerKickedInactivity or TeamNotification.PlayerKickedByOwner:
                return UIChatNotificationType.OtherPlayer;
            case TeamNotification.PlayerJoinedTeam:
                return UIChatNotificationType.OtherPlayerJoined;
            case TeamNotification.TeamNameChanged or TeamNotification.TeamColoursChanged or TeamNotification.NewLivery:
                return UIChatNotificationType.Tweet;
            case TeamNotification.TeamBadgeChanged or TeamNotification.TeamRewardUnlocked or TeamNotification.TeamSeasonRewardUnlocked:
                return UIChatNotificationType.Team;
            case TeamNotification.RaceHasEnded:
                return UIChatNotificationType.Race;
            case TeamNotification.SimulatorStarting or TeamNotification.SimulatorEnding:
                return UIChatNotificationType.Simulator;
            case TeamNotification.CupStarting or TeamNotification.CupResult or TeamNotification.CupEnding:
                return UIChatNotificationType.Cup;
            case TeamNotification.MVPAnnouncement:
                return UIChatNotificationType.MVP;
            case TeamNotification.VIPPurchase:
                return UIChatNotificationType.VIPPurchased;
            case TeamNotification.FinalLap:
                return UIChatNotificationType.FinalLap;
            default:
                Pitwall.Engine.Log.Warning("No Notification Type for " + notification, CATEGORY);
                return UIChatNotificationType.Team;
        }
    }

    /// <summary>The event types the team event list may show as cards.</summary>
    public static bool IsChatNotification(TeamNotification notification) => (int)notification switch
    {
        >= 0 and <= 4 => true,
        >= 9 and <= 15 => true,
        17 or 30 => true,
        >= 32 and <= 39 => true,
        _ => false,
    };

    public static bool IsRaceChatNotification(TeamNotification notification) => notification == TeamNotification.RaceHasEnded;

    /// <summary>The main text of the player, team, race, simulator and final-lap cards; 0 for none.</summary>
    public static int GetLocTextID(TeamNotification notification) => notification switch
    {
        TeamNotification.PlayerBecameTeamOwner => 8000109,
        TeamNotification.PlayerLeftTeam => 8000110,
        TeamNotification.PlayerKickedInactivity => 8000111,
        TeamNotification.PlayerKickedByOwner => 8000112,
        TeamNotification.LiveryVotingStarted => 8000113,
        TeamNotification.LiveryVotingEnded => 8000114,
        TeamNotification.TeamBadgeChanged => 8000115,
        TeamNotification.TeamRewardUnlocked => 8000116,
        TeamNotification.TeamSeasonRewardUnlocked => 8000117,
        TeamNotification.RaceHasEnded => 8000118,
        TeamNotification.SimulatorStarting => 8000901,
        TeamNotification.SimulatorEnding => 8000902,
        TeamNotification.VIPPurchase => 8000907,
        TeamNotification.FinalLap => 8000909,
        _ => 0,
    };

    // Shared look-ups of the cards.

    protected static Game? GameNow => Game.instance;

    protected static bool ClubMode => (Game.instance?.m_TeamMode ?? Game.TeamMode.Club) == Game.TeamMode.Club;

    /// <summary>The team record of the current team mode.</summary>
    protected static TeamsData.TeamData? ModeTeam => Game.instance?.TeamsData.GetPlayerTeamData(!ClubMode);

    protected static TeamsData.TeamData? ClubTeam => Game.instance?.TeamsData.PlayerTeamData;

    protected static TeamsData.TeamPresence? ModePresence => Game.instance?.TeamsData.GetPlayerTeamPresence(!ClubMode);

    protected static string SelfId => Game.instance?.UserData.profile?.ID ?? "";

    protected static bool IsOnline(TeamsData.TeamPresence? presence, string userId) =>
        presence?.GetTeamMemberPresenceStatus(userId) == PresenceState.Online;

    protected static string Text(int id) => UIText.Get(id);

    /// <summary>A member's name as a card shows it (never markup), or the unknown-player text.</summary>
    protected static string MemberName(TeamsData.TeamData? team, string userId) =>
        team?.GetTeamMember(userId)?.DisplayName ?? Text(UNKNOWN_MEMBER_TEXT);

    protected static void SetText(Label? label, string text)
    {
        if (label != null)
            label.Text = text;
    }

    protected static void Show(GameObject? obj, bool shown) => GameUtility.SetActive(obj, shown);
}
