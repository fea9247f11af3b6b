namespace Pitwall.Client.Backend;

/// <summary>The machine's clock and its time zone.</summary>
public sealed class SystemDeviceClock : IDeviceClock
{
    public static readonly SystemDeviceClock INSTANCE = new();

    public DateTime LocalNow => DateTime.Now;

    public TimeSpan ZoneOffset(DateTime local) => TimeZoneInfo.Local.GetUtcOffset(local);
}
