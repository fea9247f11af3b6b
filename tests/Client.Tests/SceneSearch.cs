using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests;

/// <summary>Finds the controls a player can see in a scene by their names.</summary>
internal static class SceneSearch
{
    /// <summary>The first active node of that name under the given one, itself included.</summary>
    public static RectTransform? FindActive(GameObject o, string name)
    {
        if (o.Name == name && o.ActiveInHierarchy && o.GetComponent<RectTransform>() is { } rt)
            return rt;
        foreach (GameObject c in o.Children)
            if (FindActive(c, name) is { } hit)
                return hit;
        return null;
    }
}
