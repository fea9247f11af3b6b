/// <summary>The device's own clock and time zone, as the server-time conversions read them.</summary>
public interface IDeviceClock
{
    /// <summary>The device's local now.</summary>
    DateTime LocalNow { get; }

    /// <summary>The device's time zone offset from UTC at a local moment.</summary>
    TimeSpan ZoneOffset(DateTime local);
}

/// <summary>The machine's clock and its time zone.</summary>
public sealed class SystemDeviceClock : IDeviceClock
{
    public static readonly SystemDeviceClock INSTANCE = new();

    public DateTime LocalNow => DateTime.Now;

    public TimeSpan ZoneOffset(DateTime local) => TimeZoneInfo.Local.GetUtcOffset(local);
}
