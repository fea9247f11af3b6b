using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.StudioComponents;

/// <summary>The one-second life of the self-disabling layout groups.</summary>
internal static class LayoutDelay
{
    public const float SECONDS = 1f;

    /// <summary>Waits a second of game time, pins every child where the group put it, then switches the group off.</summary>
    public static System.Collections.IEnumerator Run(LayoutGroup group)
    {
        yield return new WaitForSeconds(SECONDS);
        RectTransform parent = group.RectTransform;
        Rect area = parent.Rect;
        foreach (GameObject child in parent.GameObject.Children)
        {
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rt || child.GetComponent<LayoutElement>() is { IgnoreLayout: true })
                continue;
            // A switched-off group no longer places its children, so each keeps the place of the last pass.
            Rect r = rt.Rect;
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.Zero;
            rt.SizeDelta = new Vector2(r.Width, r.Height);
            rt.AnchoredPosition = new Vector2(r.X - area.X + r.Width * rt.Pivot.X, r.Y - area.Y + r.Height * rt.Pivot.Y);
        }
        group.Enabled = false;
    }
}
