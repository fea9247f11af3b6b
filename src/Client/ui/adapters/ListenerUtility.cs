using Pitwall.Engine;

namespace Pitwall.Client.UI;

/// <summary>Removes every click listener from the controls under an object, so an unloaded screen holds no callbacks.</summary>
public static class ListenerUtility
{
    public static void RemoveAllListeners(GameObject? root)
    {
        if (root == null)
            return;
        foreach (IHasListeners control in root.GetComponentsInChildren<IHasListeners>(includeInactive: true))
            control.RemoveAllListeners();
    }
}

/// <summary>A control whose listeners can all be removed at once.</summary>
public interface IHasListeners
{
    void RemoveAllListeners();
}
