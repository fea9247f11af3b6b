/*
 * Puts a card in the chat with a button that leads into the live race. Create builds the widgets,
 * Setup fills them for one event and decides whether the button shows, and OnViewRaceClicked
 * decides again at the tap. Both decisions go through IsActive, so they follow the same rule.
 * OnHidden drops the listener, and a later Setup adds it again if the race is active.
 */
using Pitwall.Engine.UI;

namespace Pitwall.Client.Chat;

/// <summary>The final lap of the team's race is on: a way into the live race while it runs.</summary>
public class UIChatNotificationFinalLap : UIChatNotification
{
    public const int FINAL_LAP_TEXT = 8000909;
    public const int VIEW_TEXT = 9039008;

    public Label? m_Text;
    public ActionButton? m_ViewRaceButton;
    public SeasonsData.RaceData? m_RaceData;
    public bool m_RaceActive;

    public static UIChatNotificationFinalLap Create(RectTransform parent)
    {
        var (card, picture, column) = ChatViews.Card(parent, "FinalLapCard");
        var view = card.With(new UIChatNotificationFinalLap { m_Card = card.GameObject });
        // This card carries no picture: its text takes the whole width.
        picture.GameObject.SetActive(false);
        view.m_Text = ChatViews.Text(column, "Text", Theme.BodySize, Theme.Text, bold: true);
        view.m_TimestampText = ChatViews.Text(column, "Time", Theme.SmallSize, Theme.TextSecondary);
        view.m_ViewRaceButton = ChatViews.Button(ChatViews.ButtonRow(column), "View", Text(VIEW_TEXT), Theme.Primary);
        return view;
    }

    public override bool Setup(TeamNotificationEvent notification)
    {
        base.Setup(notification);
        SetText(m_Text, Text(FINAL_LAP_TEXT));
        // The race is the player's current one at the time of Setup, not one named by the event;
        // without it Setup returns false.
        m_RaceData = GameNow?.SeasonsData.CurrentPlayerRace;
        if (m_RaceData == null)
            return false;
        m_RaceActive = IsActive(m_RaceData);
        m_ViewRaceButton?.SetShown(m_RaceActive);
        if (m_RaceActive)
            m_ViewRaceButton?.SetListener(OnViewRaceClicked);
        return true;
    }

    /// <summary>
    /// The comparison is strict: at the exact start moment the race is not active yet, and a
    /// finished race is not active whatever its start time.
    /// </summary>
    private static bool IsActive(SeasonsData.RaceData race) =>
        ServerTime.GetCorrectedLocalTimeOffset(race.RaceStartTimestamp) < ServerTime.LocalNow() && !race.Finished;

    public void OnViewRaceClicked()
    {
        // The race may have finished since Setup ran, so the state is checked afresh; if it is
        // over, the tap just withdraws the button.
        if (m_RaceData != null && IsActive(m_RaceData))
        {
            SeasonEntryPoints.JoinLiveRace(m_RaceData);
            return;
        }
        m_RaceActive = false;
        m_ViewRaceButton?.RemoveAllListeners();
        m_ViewRaceButton?.SetShown(false);
    }

    public override void OnHidden() => m_ViewRaceButton?.RemoveAllListeners();
}
