using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Look;

/// <summary>
/// Mirrors a laid-out group for right-to-left languages by mirroring every node's anchors, pivot and position (and
/// text alignment, a row's packing and bar direction) instead of scaling, so texts inside stay readable.
/// </summary>
public sealed class UIMirrorLayout : Component
{
    private readonly List<(RectTransform Node, Vector2 Min, Vector2 Max, Vector2 Pivot, Vector2 Position, float Rotation)> m_Originals = new();
    private bool m_Mirrored;
    private bool m_Subscribed;

    public bool isMirrored => m_Mirrored;

    protected override void Start()
    {
        Localisation.OnLanguageChange += Apply;
        m_Subscribed = true;
        Apply();
    }

    protected override void OnDestroy()
    {
        if (m_Subscribed)
            Localisation.OnLanguageChange -= Apply;
        m_Subscribed = false;
    }

    public void Apply()
    {
        bool rtl = Localisation.IsRightToLeft;
        if (rtl == m_Mirrored || GameObject == null)
            return;
        m_Mirrored = rtl;
        if (m_Originals.Count == 0)
            Collect(GameObject, root: true);
        foreach ((RectTransform node, Vector2 min, Vector2 max, Vector2 pivot, Vector2 position, float rotation) in m_Originals)
        {
            if (node.IsDestroyed)
                continue;
            node.AnchorMin = rtl ? new Vector2(1 - max.X, min.Y) : min;
            node.AnchorMax = rtl ? new Vector2(1 - min.X, max.Y) : max;
            node.Pivot = rtl ? new Vector2(1 - pivot.X, pivot.Y) : pivot;
            node.AnchoredPosition = rtl ? new Vector2(-position.X, position.Y) : position;
            node.Rotation = rtl ? -rotation : rotation;
            foreach (Component c in node.GameObject.Components)
            {
                if (c is Label label)
                    label.Alignment = Flip(label.Alignment);
                // A row packed against one edge packs against the other, or its children land where the row is not.
                else if (c is HorizontalLayoutGroup row && !KeepsItsInside(node.GameObject))
                    row.ChildAlignment = Flip(row.ChildAlignment);
                else if (c is Slider slider)
                    slider.Direction = slider.Direction == Slider.SliderDirection.LeftToRight ? Slider.SliderDirection.RightToLeft
                        : slider.Direction == Slider.SliderDirection.RightToLeft ? Slider.SliderDirection.LeftToRight : slider.Direction;
            }
        }
    }

    private void Collect(GameObject go, bool root)
    {
        if (go.GetComponent<RectTransform>() is { } rt && !root)
            m_Originals.Add((rt, rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition, rt.Rotation));
        // A row with its own right-to-left handling, or another mirror, looks after itself.
        if (!root && (go.GetComponent<UIMirrorLayout>() != null || go.GetComponent<UIRtlOverride>() != null || go.GetComponent<UIKeepLeftToRight>() != null))
            return;
        foreach (GameObject child in go.Children)
            Collect(child, root: false);
    }

    private bool KeepsItsInside(GameObject go) => go != GameObject
        && (go.GetComponent<UIMirrorLayout>() != null || go.GetComponent<UIRtlOverride>() != null || go.GetComponent<UIKeepLeftToRight>() != null);

    private static TextAnchor Flip(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => TextAnchor.UpperRight,
        TextAnchor.UpperRight => TextAnchor.UpperLeft,
        TextAnchor.MiddleLeft => TextAnchor.MiddleRight,
        TextAnchor.MiddleRight => TextAnchor.MiddleLeft,
        TextAnchor.LowerLeft => TextAnchor.LowerRight,
        TextAnchor.LowerRight => TextAnchor.LowerLeft,
        _ => a,
    };
}

/// <summary>Marks a group that a mirrored layout moves across as a whole without mirroring its inside.</summary>
public sealed class UIKeepLeftToRight : Component
{
}
