/*
 * Shows which member of the player's team was the best of a race, with the race or the rival team
 * named below. Setup finds the race from the event, writes the race line, then asks for the race's
 * MVP and checks that player against the team. For a World Cup race the line is written in a
 * callback that receives the rival's data, so it may be filled after Setup has returned. Names and
 * numbers reach the texts through the shared StringVariableParser slots, which have to be set just
 * before Text is called.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Chat;

/// <summary>The most valuable player of a race of the team.</summary>
public class UIChatNotificationMVP : UIChatNotification
{
    public const int RACE_NAME_TEXT = 8000899;
    public const int TEAM_NAMES_TEXT = 8000904;
    public const int MVP_TITLE_TEXT = 9039016;

    public Label? m_MVP;
    public Label? m_Race;
    public UIProfilePicture? m_ProfileIcon;
    public GameObject?[] m_LeaderObjects = Array.Empty<GameObject?>();
    public SeasonsData.RaceData? m_RaceData;

    public static UIChatNotificationMVP Create(RectTransform parent)
    {
        var (card, picture, column) = ChatViews.Card(parent, "MVPCard");
        var view = card.With(new UIChatNotificationMVP { m_Card = card.GameObject });
        view.m_ProfileIcon = ChatViews.Avatar(picture, ChatViews.CARD_ICON);
        ChatViews.Text(column, "Title", Theme.CaptionSize, Theme.Money, bold: true).Text = Text(MVP_TITLE_TEXT);
        view.m_MVP = ChatViews.Text(column, "MVP", Theme.SubheadingSize, Theme.Text, bold: true, wrap: false);
        Label leader = ChatViews.Text(column, "Leader", Theme.SmallSize, Theme.Money, bold: true);
        leader.Text = Text(ChatScreen.LEADER_TEXT);
        view.m_LeaderObjects = [leader.GameObject];
        view.m_Race = ChatViews.Text(column, "Race", Theme.BodySize, Theme.TextSecondary);
        view.m_TimestampText = ChatViews.Text(column, "Time", Theme.SmallSize, Theme.TextSecondary);
        return view;
    }

    public override bool Setup(TeamNotificationEvent notification)
    {
        Game? game = GameNow;
        // Rejects an event of another type or a race that can't be found. A race found through
        // game?. also proves that game is not null, so the code below uses it without a check.
        if (notification is not ScheduledTeamNotificationEvent scheduled || game?.SeasonsData.GetRaceFromGlobalID(scheduled.RaceID) is not { } race)
            return false;
        m_RaceData = race;
        bool worldCup = race.RaceEvent == SeasonsData.RaceEvent.WorldCupRace;
        if (worldCup)
        {
            string teamId = game.TeamsData.NationalTeamData?.ID ?? "";
            if (race.GetRival(teamId) is { } rivalId)
            {
                game.SeasonsData.LoadRivalTeamData(rivalId, rival =>
                {
                    // The card may be gone by the time the rival's data comes, and the load may
                    // bring no team.
                    if (GameObject == null || rival == null)
                        return;
                    // The slots are filled here and not before the load, because other texts could
                    // overwrite them while it runs.
                    StringVariableParser.stringValue1 = Localisation.Localise((CupsBalanceData.CupRound)race.ID).TrimEnd();
                    StringVariableParser.stringValue2 = Pitwall.Engine.Text.RichText.Escape(rival.TeamName);
                    SetText(m_Race, Text(TEAM_NAMES_TEXT));
                });
            }
        }
        else
        {
            // Race IDs count from 0 and the shown number from 1: ID 0 reads as race 1.
            StringVariableParser.intValue1 = race.ID + 1;
            SetText(m_Race, Text(RACE_NAME_TEXT));
        }
        base.Setup(notification);
        game.SeasonsData.GetRaceMVPRisingStar(race, out TeamsData.TeamMember? mvp, out _);
        // The same worldCup flag goes to the presence lookup below, so membership and online state
        // are taken from the same team.
        TeamsData.TeamData? team = game.TeamsData.GetPlayerTeamData(worldCup);
        // An MVP who is not in the player's team, such as a rival's driver, makes Setup return
        // false.
        if (mvp == null || team?.GetTeamMember(mvp.UserID) == null)
            return false;
        SetText(m_MVP, mvp.DisplayName);
        bool leader = team.IsTeamLeader(notification.Subject);
        foreach (GameObject? obj in m_LeaderObjects)
            Show(obj, leader);
        if (m_ProfileIcon != null)
        {
            m_ProfileIcon.SetProfilePicture(mvp);
            m_ProfileIcon.SetOnlineStatus(IsOnline(game.TeamsData.GetPlayerTeamPresence(worldCup), mvp.UserID));
        }
        return true;
    }
}
