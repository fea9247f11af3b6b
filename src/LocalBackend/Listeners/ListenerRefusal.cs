namespace Pitwall.LocalBackend.Listeners;

/// <summary>A socket request refused with a status; the socket stays open.</summary>
public sealed class ListenerRefusal(string status, string message) : Exception(message)
{
    public string Status { get; } = status;
}
