/*
 * Shows a cup's start, one round's result or its end on a single card. Setup matches the event's
 * subject against the player's cup and the world cup, declines anything else, and then lets the
 * event type decide which lines and texts appear, with SetupResult and SetupEnd filling the longer
 * cases. Names reach the texts through the static fields of StringVariableParser, so these must be
 * set right before each Text call. The cup picture and the rival's name may arrive after Setup has
 * returned. OnHidden drops the button's listeners and the picture, and the next Setup attaches
 * them again.
 */
using System.Globalization;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Chat;

/// <summary>A cup of the player's team starts, gives a round's result, or ends; shown only for the player's own cups.</summary>
public class UIChatNotificationCup : UIChatNotification
{
    public const int CUP_STARTING_TEXT = 9039012;
    public const int TEAM_NAMES_TEXT = 8000904;
    public const int CUP_ENDED_TEXT = 8000906;
    public const int CUP_WON_TEXT = 8000609;
    public const int KNOCKED_OUT_TEXT = 8000976;
    public const int UNKNOWN_TEAM_TEXT = 8000015;
    public const int VIEW_TEXT = 9039008;

    public Label? m_CupName;
    public Label? m_TeamNames;
    public Label? m_Round;
    public Label? m_Result;
    public ActionButton? m_ViewCupButton;
    public ScheduledTeamNotificationEvent? m_Event;
    /// <summary>
    /// The number of the cup's CupType. It also serves as the key for the circuit colours, the cup
    /// history and the knockout screen.
    /// </summary>
    public int m_CupType;
    public SeasonsData.CupData? m_CurrentCupData;
    public TeamsData.TeamData? m_PlayerTeam;
    /// <summary>
    /// The index into the cup's Races, worked out from the event's RaceID and not equal to it.
    /// </summary>
    public int m_RaceID;
    public Image? m_CupLogoImage;
    private readonly AsyncSprite m_CupImageHandle = new();

    public static UIChatNotificationCup Create(RectTransform parent)
    {
        var (card, picture, column) = ChatViews.Card(parent, "CupCard");
        var view = card.With(new UIChatNotificationCup { m_Card = card.GameObject });
        view.m_CupLogoImage = picture.Add(Views.Fill("CupLogo")).With(new Image { CornerRadius = Theme.RowRadius, Color = Theme.Money, PreserveAspect = false, RaycastTarget = false });
        view.m_CupName = ChatViews.Text(column, "CupName", Theme.CaptionSize, Theme.Money, bold: true);
        view.m_TeamNames = ChatViews.Text(column, "TeamNames", Theme.BodySize, Theme.Text);
        view.m_Result = ChatViews.Text(column, "Result", Theme.SubheadingSize, Theme.Text, bold: true);
        view.m_Round = ChatViews.Text(column, "Round", Theme.BodySize, Theme.Text);
        view.m_TimestampText = ChatViews.Text(column, "Time", Theme.SmallSize, Theme.TextSecondary);
        view.m_ViewCupButton = ChatViews.Button(ChatViews.ButtonRow(column), "View", Text(VIEW_TEXT), Theme.Secondary);
        return view;
    }

    public override bool Setup(TeamNotificationEvent notification)
    {
        SeasonsData? seasons = GameNow?.SeasonsData;
        m_CurrentCupData = null;
        // Only a scheduled event with a subject can name a cup, and the cups come from the season
        // data. Without any of these the card stays hidden.
        if (notification is not ScheduledTeamNotificationEvent scheduled || string.IsNullOrEmpty(scheduled.Subject) || seasons == null)
            return false;
        if (seasons.PlayerCup is { } cup && cup.DocID == scheduled.Subject)
            m_CurrentCupData = cup;
        else if (seasons.WorldCup is { } world && world.DocID == scheduled.Subject)
            m_CurrentCupData = world;
        if (m_CurrentCupData == null)
            return false;
        m_Event = scheduled;
        // Stores the event's time and writes its age. It runs only once the cup is known, so a
        // declined event does not touch the time.
        base.Setup(notification);
        m_CupType = (int)m_CurrentCupData.CupType;
        bool worldCup = m_CupType == (int)CupsBalanceData.CupType.WorldCup;
        // The cup decides which team record is used, not the chat's current mode, so a world cup
        // card names the right team in either chat.
        m_PlayerTeam = GameNow!.TeamsData.GetPlayerTeamData(worldCup);
        ShowCupPicture();
        var type = (TeamNotification)notification.Notification;
        string cupName = Localisation.Localise((CupsBalanceData.CupType)m_CupType);
        bool ending = type == TeamNotification.CupEnding;
        m_ViewCupButton?.SetShown(!ending);
        m_ViewCupButton?.SetListener(OnViewCup);
        // The round line belongs to the end, the names and score to a result. A starting cup shows
        // none of the three, only its title, time and button.
        Show(m_Round?.GameObject, ending);
        Show(m_TeamNames?.GameObject, type == TeamNotification.CupResult);
        Show(m_Result?.GameObject, type == TeamNotification.CupResult);
        if (type == TeamNotification.CupStarting)
        {
            StringVariableParser.stringValue1 = cupName;
            SetText(m_CupName, Text(CUP_STARTING_TEXT));
        }
        else if (type == TeamNotification.CupResult)
        {
            SetupResult(scheduled, cupName, seasons);
        }
        else if (ending)
        {
            StringVariableParser.stringValue1 = cupName;
            SetText(m_CupName, Text(CUP_ENDED_TEXT));
            SetupEnd();
        }
        return true;
    }

    private void SetupResult(ScheduledTeamNotificationEvent scheduled, string cupName, SeasonsData seasons)
    {
        // Event race IDs run in blocks of 100 per cup type, starting at 100. For type 2 and RaceID
        // 303 this gives 303 - 200 - 100 = 3, the fourth race. An ID from another block falls
        // outside the range checked below.
        m_RaceID = scheduled.RaceID - 100 * m_CupType - 100;
        SeasonsData.CupData cup = m_CurrentCupData!;
        if (m_RaceID < 0 || m_RaceID >= cup.Races.Length || cup.Races[m_RaceID] is not { } race)
            return;
        SetText(m_CupName, cupName + " - " + Localisation.Localise((CupsBalanceData.CupRound)race.ID));
        string playerTeamId = m_PlayerTeam?.ID ?? "";
        string? rivalId = race.GetRival(playerTeamId);
        // Sets both shared variables on each call, because it may run from the load callback, when
        // other texts have used them in between. Team names are escaped so that tag characters in
        // them are shown as typed. A missing or empty rival name becomes the unknown-team text.
        void ShowNames(TeamsData.TeamData? rival)
        {
            StringVariableParser.stringValue1 = Pitwall.Engine.Text.RichText.Escape(m_PlayerTeam?.TeamName ?? "");
            StringVariableParser.stringValue2 = Pitwall.Engine.Text.RichText.Escape(rival?.TeamName is { Length: > 0 } n ? n : Text(UNKNOWN_TEAM_TEXT));
            SetText(m_TeamNames, Text(TEAM_NAMES_TEXT));
        }
        // A rival already in the cache is named at once. Otherwise the load callback does it, and
        // checks that this card's object still exists by then.
        if (rivalId != null && seasons.GetRivalTeamData(rivalId, true) is { } cached)
            ShowNames(cached);
        else if (rivalId != null)
            seasons.LoadRivalTeamData(rivalId, rival => { if (GameObject != null) ShowNames(rival); });
        // The score does not wait for the rival's name. A team without an entry counts as 0, so 12
        // points against an unlisted rival read "12 - 0".
        int own = race.TeamPoints.TryGetValue(playerTeamId, out int a) ? a : 0;
        int theirs = rivalId != null && race.TeamPoints.TryGetValue(rivalId, out int b) ? b : 0;
        SetText(m_Result, own.ToString(CultureInfo.InvariantCulture) + " - " + theirs.ToString(CultureInfo.InvariantCulture));
    }

    private void SetupEnd()
    {
        int season = GameNow?.SharedData.Season?.SeasonIteration ?? -1;
        // The history is keyed by the cup type written as text. Comparing with true also covers a
        // missing club team, and the season check rejects an entry left from another season.
        if (ClubTeam?.CupHistory.TryGetValue(m_CupType.ToString(CultureInfo.InvariantCulture), out TeamsData.CupHistory? history) != true
            || history!.SeasonIteration != season)
            return;
        // The Winner round has a text of its own; any other highest round is named in the
        // knocked-out text.
        if (history.HighestRound == (int)CupsBalanceData.CupRound.Winner)
        {
            SetText(m_Round, Text(CUP_WON_TEXT));
            return;
        }
        StringVariableParser.stringValue1 = Localisation.Localise((CupsBalanceData.CupRound)history.HighestRound);
        SetText(m_Round, Text(KNOCKED_OUT_TEXT));
    }

    // The cup's own colours, with its slim race picture over them when the art has one.
    private void ShowCupPicture()
    {
        if (m_CupLogoImage == null)
            return;
        UICircuitColours.CircuitColour? colours = GameNow?.teamCosmeticsManager.GetCircuitColourData(m_CupType);
        // Clears the former cup's picture first, so the plain colour shows while the new one
        // loads, and stays if there is none.
        m_CupLogoImage.Sprite = null;
        m_CupLogoImage.Color = colours?.RaceColourMedium ?? Theme.Money;
        if (colours is not { RaceImageSlim.Length: > 0 })
            return;
        Image image = m_CupLogoImage;
        m_CupImageHandle.Load(colours.RaceImageSlim, () =>
        {
            if (m_CupImageHandle.sprite is { } sprite)
            {
                image.Sprite = sprite;
                // White replaces the cup colour, which would otherwise tint the picture.
                image.Color = Pitwall.Engine.Color.White;
            }
        });
    }

    /// <summary>Opens the knockout screen of the cup's own type, while the cup is the current one of its type.</summary>
    public void OnViewCup()
    {
        // Checked at the click, since the season may have moved on while the card was on screen.
        // With no game the season counts as -1.
        if (m_CurrentCupData == null || (int)m_CurrentCupData.CupType != m_CupType || m_CurrentCupData.SeasonIteration != (GameNow?.SeasonsData.CurrentSeasonIteration ?? -1))
            return;
        CupKnockoutScreen.Show(m_CupType);
    }

    public override void OnHidden()
    {
        // Setup adds the listener each time, so it is removed here to keep a hidden card from
        // reacting.
        m_ViewCupButton?.RemoveAllListeners();
        m_CupImageHandle.OnDestroy();
        if (m_CupLogoImage != null)
            m_CupLogoImage.Sprite = null;
    }
}
