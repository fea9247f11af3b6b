namespace Pitwall.Client.UI.Screens;

/// <summary>The shipped screen sets and the UI toolkit's own raycast.</summary>
public sealed class ShippedUIManagerServices : IUIManagerServices
{
    public ScreenSetAsset? LoadScreenSets() => UIManager.LoadShippedScreenSets();

    public bool IsPointerOverUI => Pitwall.Engine.UI.EventSystem.PointerOverUI;
}
