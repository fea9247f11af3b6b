namespace Pitwall.Client.UI.Adapters;

/// <summary>A control whose listeners can all be removed at once.</summary>
public interface IHasListeners
{
    void RemoveAllListeners();
}
