namespace Pitwall.Client.UI.Screens;

/// <summary>One screen set: the screens loaded and unloaded together.</summary>
public class ScreenSetData
{
    public ScreenData[] Screens = [];
}
