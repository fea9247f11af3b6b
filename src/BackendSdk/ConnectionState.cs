namespace Pitwall.BackendSdk;

/// <summary>State of the one socket that carries listeners and presence.</summary>
public enum ConnectionState
{
    Disconnected = 0,
    Connecting = 1,
    Connected = 2,
}
