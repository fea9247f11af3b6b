namespace Pitwall.Client.UI.Screens;

/// <summary>What the screen manager reads from outside: its screen sets and whether the pointer is over the UI.</summary>
public interface IUIManagerServices
{
    /// <summary>Reads the screen-set asset; null when it is missing.</summary>
    ScreenSetAsset? LoadScreenSets();

    /// <summary>Whether the pointer is over a UI element.</summary>
    bool IsPointerOverUI { get; }
}
