namespace Pitwall.Client.UI;

/// <summary>A control whose listeners can all be removed at once.</summary>
public interface IHasListeners
{
    void RemoveAllListeners();
}
