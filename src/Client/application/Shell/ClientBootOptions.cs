
namespace Pitwall.Client.Application.Shell;

/// <summary>What a host gives the client at boot: the pieces that differ between the desktop, tools and tests.</summary>
public sealed class ClientBootOptions
{
    /// <summary>The backend side of start-up; a host without one gives <see cref="UnwiredBackendStartup"/>, and none at all fails when the boot asks for it.</summary>
    public IBackendStartup? Backend { get; init; }

    /// <summary>Where the backend is and which project this build speaks to.</summary>
    public BackendSettings BackendSettings { get; init; } = new();

    /// <summary>The shell's build settings.</summary>
    public ShellSettings ShellSettings { get; init; } = new();

    /// <summary>Where the chosen render scale goes (a window's render texture); a headless run has none.</summary>
    public Action<float>? RenderScale { get; init; }

    /// <summary>For runs that nobody watches (a frame limit): the login panel signs in by device as soon as it is shown.</summary>
    public bool SignInUnattended { get; init; }

    /// <summary>The device's language; the operating system's unless the host says otherwise.</summary>
    public Func<DeviceLanguage> SystemLanguage { get; init; } = DeviceLanguages.FromEnvironment;

    /// <summary>The web GET behind the country lookup.</summary>
    public Func<string, CancellationToken, Task<string?>> HttpGet { get; init; } = ShellHttp.GetAsync;

    /// <summary>Opens a link in the browser or store; the desktop has no store, so its stand-in logs the link.</summary>
    public Action<string> OpenUrl { get; init; } = static url => Pitwall.Engine.Log.Info("Open link: " + url, "Platform");
}
