using System.Buffers;

namespace Pitwall.Engine.UI;

/// <summary>Base of the layout groups: arranges the node's active children (not those ignoring layout) inside its padding.</summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutSource
{
    private RectOffset m_Padding;
    private TextAnchor m_ChildAlignment = TextAnchor.UpperLeft;

    public RectOffset Padding { get => m_Padding; set { m_Padding = value; SetLayoutDirty(); } }

    public TextAnchor ChildAlignment { get => m_ChildAlignment; set { m_ChildAlignment = value; SetLayoutDirty(); } }

    public abstract float MinWidth { get; }
    public abstract float PreferredWidth { get; }
    public abstract float FlexibleWidth { get; }
    public abstract float GetMinHeight(float width);
    public abstract float GetPreferredHeight(float width);
    public abstract float FlexibleHeight { get; }

    /// <summary>Lays out horizontally and then vertically at once (the node's rectangle as last laid out).</summary>
    public void SetLayoutHorizontal() => UILayout.ArrangeNow(RectTransform);

    public void SetLayoutVertical() => UILayout.ArrangeNow(RectTransform);

    /// <summary>Gives each laid-out child its rectangle inside <paramref name="rect"/>.</summary>
    internal abstract void ArrangeChildren(Rect rect);

    /// <summary>The children taking part, in sibling order, into a rented array.</summary>
    internal int GatherChildren(out RectTransform[] children)
    {
        IReadOnlyList<GameObject> list = GameObject.Children;
        children = ArrayPool<RectTransform>.Shared.Rent(Math.Max(1, list.Count));
        int n = 0;
        for (int i = 0; i < list.Count; i++)
            if (LayoutUtility.IsLaidOut(list[i], out RectTransform rt))
                children[n++] = rt;
        return n;
    }

    internal static void Release(RectTransform[] children, int count)
    {
        Array.Clear(children, 0, count);
        ArrayPool<RectTransform>.Shared.Return(children);
    }

    protected float StartOffset(int axis, float size, float required)
    {
        float pad = axis == 0 ? m_Padding.Left : m_Padding.Top;
        float inner = size - (axis == 0 ? m_Padding.Horizontal : m_Padding.Vertical);
        float align = axis == 0 ? m_ChildAlignment.Horizontal() : m_ChildAlignment.Vertical();
        return pad + (inner - required) * align;
    }

    protected static void Place(RectTransform child, Rect rect)
    {
        child.m_Driven = true;
        child.m_DrivenRect = rect;
    }
}
