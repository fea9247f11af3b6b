/*
 * Walks the active object tree depth first, on Awake and on request, so that a parent is laid out
 * only after its children have their final sizes.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Widgets;

/// <summary>Settles nested layout groups and content fitters at once, children before their parents.</summary>
public class UIContentSizeFitterRefresh : Component
{
    protected override void Awake() => RefreshContentFitters();

    public void RefreshContentFitters()
    {
        if (GameObject != null)
            Visit(GameObject);
    }

    private static void Visit(GameObject node)
    {
        // An inactive node ends the walk for its whole branch, so content activated later needs
        // another refresh.
        if (!node.ActiveSelf)
            return;
        IReadOnlyList<GameObject> children = node.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i]);
        if (node.GetComponent<LayoutGroup>() is { } group)
        {
            group.SetLayoutHorizontal();
            group.SetLayoutVertical();
        }
        // The fitter comes after the node's own group has placed its children, because it sizes
        // the node from them.
        if (node.GetComponent<ContentSizeFitter>() != null && node.GetComponent<RectTransform>() is { } rect)
            UILayout.ForceRebuildLayoutImmediate(rect);
    }
}
