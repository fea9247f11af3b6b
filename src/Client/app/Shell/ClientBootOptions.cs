namespace Pitwall.Client.Shell;

/// <summary>What a host gives the client at boot: the pieces that differ between the desktop, tools and tests.</summary>
public sealed class ClientBootOptions
{
}
