namespace Pitwall.Client.Services.Ombrisk.HarbinthEvents;

/// <summary>The game's own member of every package: its version.</summary>
public sealed class CustomGlobalParameters : ICustomGlobalParameters
{
    public string version = "";

    public Dictionary<string, object?> ToDictionary() => new() { ["version"] = version };
}
