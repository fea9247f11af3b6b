namespace Pitwall.Client;

/// <summary>Facts about the client assembly.</summary>
public static class ClientInfo
{
    public const string NAME = "Pitwall.Client";
}
