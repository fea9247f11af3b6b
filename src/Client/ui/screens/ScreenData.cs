namespace Pitwall.Client.UI.Screens;

/// <summary>One screen of a set: its scene name (also its class and root object name) and whether it loads only when asked for.</summary>
public class ScreenData
{
    public string Screen = "";
    public bool LoadOnRequest;
}
