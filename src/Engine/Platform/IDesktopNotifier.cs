namespace Pitwall.Engine.Platform;

/// <summary>The desktop's own notification service, for a player who is not looking at the window.</summary>
public interface IDesktopNotifier
{
    /// <summary>True once the service has taken the notification; false when none answered or it refused.</summary>
    Task<bool> ShowAsync(string title, string text, CancellationToken cancel = default);
}
