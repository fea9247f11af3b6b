/*
 * Announces a simulator event and, when it is starting, offers a button to it. Setup takes the
 * text from the event type, shows the button for SimulatorStarting alone, and enables it if the
 * player has a current simulator event. OnHidden removes the listener, so Setup has to run again
 * before the button works.
 */
using Pitwall.Engine.UI;

namespace Pitwall.Client.Chat;

/// <summary>A simulator event starts or ends; a starting one leads to the simulator while the player has an event.</summary>
public class UIChatNotificationSimulator : UIChatNotification
{
    public const int VIEW_TEXT = 9039008;

    public Label? m_Text;
    public ActionButton? m_ViewSimulatorButton;

    public static UIChatNotificationSimulator Create(RectTransform parent)
    {
        var (card, picture, column) = ChatViews.Card(parent, "SimulatorCard");
        var view = card.With(new UIChatNotificationSimulator { m_Card = card.GameObject });
        // This card carries no picture: its text takes the whole width.
        picture.GameObject.SetActive(false);
        view.m_Text = ChatViews.Text(column, "Text", Theme.BodySize, Theme.Text);
        view.m_TimestampText = ChatViews.Text(column, "Time", Theme.SmallSize, Theme.TextSecondary);
        view.m_ViewSimulatorButton = ChatViews.Button(ChatViews.ButtonRow(column), "View", Text(VIEW_TEXT), Theme.Secondary);
        return view;
    }

    public override bool Setup(TeamNotificationEvent notification)
    {
        base.Setup(notification);
        var type = (TeamNotification)notification.Notification;
        SetText(m_Text, Text(GetLocTextID(type)));
        bool starting = type == TeamNotification.SimulatorStarting;
        m_ViewSimulatorButton?.SetShown(starting);
        if (m_ViewSimulatorButton != null)
        {
            SimulatorData? simulator = GameNow?.SimulatorData;
            // Shown and tappable are separate: a starting event without a current simulator event
            // leaves the button visible but disabled. This is evaluated during Setup, not at the
            // tap.
            m_ViewSimulatorButton.Interactable = starting && simulator?.CurrentSimulatorEvent != null;
            // The tap uses the simulator data captured by this Setup; without any it does nothing.
            m_ViewSimulatorButton.SetListener(() => simulator?.GoToSimulator(false));
        }
        return true;
    }

    public override void OnHidden() => m_ViewSimulatorButton?.RemoveAllListeners();
}
