namespace Notifications
{
    /// <summary>Stand-in for push messages: registering only sets the accepted preference.</summary>
    public class PushNotificationManager
    {
        public bool m_Started;

        public void OnStart() => m_Started = true;

        public void RegisterForPushNotifications(Action? onComplete = null)
        {
            Pitwall.Client.Shell.ShellPrefs.SetInt("PushNotifications_HasAccepted", 1);
            onComplete?.Invoke();
        }
    }
}
