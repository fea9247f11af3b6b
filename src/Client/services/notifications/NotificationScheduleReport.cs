using System.Globalization;
using Pitwall.Engine.Platform;

namespace Pitwall.Client.Services.Notifications;

/// <summary>The schedule as the developer menu lists it: one line a notification, in firing order.</summary>
public static class NotificationScheduleReport
{
    public static IReadOnlyList<string> Lines(INotificationCentre centre) =>
        centre.Scheduled.OrderBy(n => n.FireTime).ThenBy(n => n.Id)
            .Select(n => string.Format(CultureInfo.InvariantCulture, "#{0} {1:yyyy-MM-dd HH:mm:ss} {2}: {3}", n.Id, n.FireTime, n.Title, n.Text))
            .ToList();
}
