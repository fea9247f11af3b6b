using System.Net;
using System.Net.Sockets;

namespace Pitwall.Desktop;

/// <summary>
/// A loopback port for the embedded backend, chosen before the server starts so the client can boot with its address
/// while the server opens its database. The port comes from below the kernel's range of automatic ports, which no
/// outgoing connection or "any port" listener is ever given, so it stays free until the server takes it.
/// </summary>
internal static class LoopbackPort
{
    private const string RANGE_FILE = "/proc/sys/net/ipv4/ip_local_port_range";
    // Above the ports services are usually configured on.
    private const int LOWEST = 20000;
    private const int DEFAULT_AUTOMATIC_LOW = 32768;
    private const int TRIES = 32;

    /// <summary>A free port below the automatic range; 0 when none was found (the server then picks its own).</summary>
    public static int Choose(Random? random = null)
    {
        random ??= Random.Shared;
        int high = AutomaticRangeStart() - 1;
        if (high - LOWEST < TRIES)
            return 0;
        for (int i = 0; i < TRIES; i++)
        {
            int port = random.Next(LOWEST, high + 1);
            if (IsFree(port))
                return port;
        }
        return 0;
    }

    /// <summary>Where the kernel's automatic ports begin; the usual default when it cannot be read.</summary>
    public static int AutomaticRangeStart(string file = RANGE_FILE)
    {
        try
        {
            string[] parts = File.ReadAllText(file).Split((char[])[' ', '\t', '\n'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length > 0 && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int low) && low is > 0 and < 65536)
                return low;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return DEFAULT_AUTOMATIC_LOW;
    }

    private static bool IsFree(int port)
    {
        var probe = new TcpListener(IPAddress.Loopback, port);
        try
        {
            probe.Start();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
        finally
        {
            probe.Stop();
        }
    }
}
