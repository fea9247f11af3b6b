namespace Pitwall.Client.Services.Attribution;

/// <summary>One marketing event: its name and its text parameters (none for some).</summary>
public class AppsFlyerEvent
{
    public string Header = "";
    public Dictionary<string, string>? Events;
}
