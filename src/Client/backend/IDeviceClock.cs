namespace Pitwall.Client.Backend;

/// <summary>The device's own clock and time zone, as the server-time conversions read them.</summary>
public interface IDeviceClock
{
    /// <summary>The device's local now.</summary>
    DateTime LocalNow { get; }

    /// <summary>The device's time zone offset from UTC at a local moment.</summary>
    TimeSpan ZoneOffset(DateTime local);
}
