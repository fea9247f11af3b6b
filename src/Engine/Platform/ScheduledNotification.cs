namespace Pitwall.Engine.Platform;

/// <summary>One notification the platform will show at its fire time (device-local).</summary>
public sealed class ScheduledNotification
{
    public int Id { get; init; }
    public string Title { get; init; } = "";
    public string Text { get; init; } = "";
    public DateTime FireTime { get; init; }
    public string Channel { get; init; } = "";
    public string SmallIcon { get; init; } = "";
    public string LargeIcon { get; init; } = "";
}
