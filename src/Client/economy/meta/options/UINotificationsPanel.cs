/*
 * Keeps the reminders toggle in step with the notification service, on Setup and each time the
 * game regains focus, as the player may have changed the device's permission meanwhile.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Meta.Options;

/// <summary>Whether the game may send reminders; it follows the device's permission when the game comes back to the front.</summary>
public class UINotificationsPanel : UIOptionsBasePanel
{
    public Toggle? m_AllowNotificationsToggle;
    private GameLoop? m_Loop;

    public void Wire() => m_AllowNotificationsToggle?.OnValueChanged.AddListener(OnToggled);

    protected override void OnEnable()
    {
        // The loop is kept so that OnDisable unsubscribes from the very one subscribed to here.
        m_Loop = GameObject.Loop;
        m_Loop.FocusChanged += OnFocusChanged;
    }

    protected override void OnDisable()
    {
        if (m_Loop != null)
            m_Loop.FocusChanged -= OnFocusChanged;
        m_Loop = null;
    }

    public override void Setup() => Refresh();

    private void OnFocusChanged(bool focused)
    {
        if (focused)
            Refresh();
    }

    private void Refresh()
    {
        // Set without notifying, or showing the state would run OnToggled and store it as if the
        // player had chosen it.
        if (App.instance?.notifications is { } notifications)
            m_AllowNotificationsToggle?.SetIsOnWithoutNotify(notifications.AreNotificationsAllowedAndEnabled());
    }

    public void OnToggled(bool on)
    {
        if (App.instance?.notifications is not { } notifications)
            return;
        notifications.SetNotificationEnabled(on, AppNotifications.NotificationEnableSource.OptionsScreen);
        // Device permission matters only when turning reminders on.
        if (on)
            notifications.CheckDevicePermissions();
    }
}
