namespace Pitwall.BackendSdk.Wire;

/// <summary>The "op" values of the listener socket's JSON messages.</summary>
public static class SocketOps
{
    // client -> server
    public const string AUTH = "auth";
    public const string SUBSCRIBE = "sub";
    public const string UNSUBSCRIBE = "unsub";
    public const string SET = "set";
    public const string UPDATE = "update";
    public const string ON_DISCONNECT_SET = "ondisconnect-set";
    public const string ON_DISCONNECT_UPDATE = "ondisconnect-update";
    // server -> client
    public const string READY = "ready";
    public const string SNAPSHOT = "snap";
    public const string ERROR = "err";
    public const string ACK = "ack";

    /// <summary>The socket's path under the backend URL.</summary>
    public const string PATH = "/ws";
}
