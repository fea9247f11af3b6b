namespace Pitwall.LocalBackend.World;

/// <summary>One membership request: an application, an invitation or a received application.</summary>
public sealed class JoinRequestEntry
{
    public string UserId = "";
    public string TeamId = "";
    public long Timestamp;
}
