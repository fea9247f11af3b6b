using Pitwall.Client.Text;

namespace Pitwall.Client.Shell;

/// <summary>What a host gives the client at boot: the pieces that differ between the desktop, tools and tests.</summary>
public sealed class ClientBootOptions
{
    /// <summary>The device's language; the operating system's unless the host says otherwise.</summary>
    public Func<DeviceLanguage> SystemLanguage { get; init; } = DeviceLanguages.FromEnvironment;
}
