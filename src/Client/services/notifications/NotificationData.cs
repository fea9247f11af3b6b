namespace Pitwall.Client.Services.Notifications;

/// <summary>One local notification to schedule: its texts and one or several device-local firing times.</summary>
public class NotificationData
{
    public string Title;
    public string Text;

    /// <summary>Unset when the notification has several times.</summary>
    public DateTime? ExecuteTime;

    /// <summary>Several firing times of the same texts.</summary>
    public DateTime[] ExecuteTimes = [];

    public NotificationData(string title, string text, DateTime? executeTime = null)
    {
        Title = title;
        Text = text;
        ExecuteTime = executeTime;
    }

    /// <summary>Localised at once, in the language of the moment of scheduling.</summary>
    public NotificationData(LocId title, LocId text, Func<LocId, string> localise, DateTime? executeTime = null)
        : this(localise(title), localise(text), executeTime)
    {
    }
}
