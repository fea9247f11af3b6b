using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams;

/// <summary>What a selection list tells its list view: how many rows, how high, and the filled view of a row.</summary>
public interface ISelectionListSource
{
    int GetNumberOfRows();

    float GetRowHeight(int row);

    /// <summary>Fills a row view (made by the list view from its template, or reused) for a row.</summary>
    void FillRow(SelectionRow view, int row);
}

/// <summary>A row of a selection list: refilled from what it remembers when the selection changes.</summary>
public abstract class SelectionRow : Component
{
    public abstract void Refresh(int selectedPosition);

    /// <summary>The row went out of use: it forgets its callback.</summary>
    public abstract void Deactivate();
}

/// <summary>
/// A vertical scrolling list of rows fed by a data source: rows are made from a template once and reused on every
/// reload; a refresh refills the rows in use; a row can be scrolled to the middle of the view at once.
/// </summary>
public sealed class SelectionListView : Component
{
    private readonly List<SelectionRow> m_Rows = new();
    private RectTransform? m_Content;
    private ScrollRect? m_Scroll;
    private int m_RowsInUse;

    public ISelectionListSource? Source { get; set; }
    public Func<RectTransform, SelectionRow>? RowTemplate { get; set; }

    public IReadOnlyList<SelectionRow> RowsInUse => m_Rows.GetRange(0, m_RowsInUse);

    /// <summary>Builds the list's view under a node: a masked scroll view whose content stacks the rows.</summary>
    public static SelectionListView Create(RectTransform node)
    {
        node.With(new RectMask());
        var content = new RectTransform("Content") { Anchors = AnchorPreset.StretchTop, Insets = new RectOffset(0) };
        content.With(new VerticalLayoutGroup { ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        content.With(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
        node.Add(content);
        ScrollRect scroll = node.With(new ScrollRect { Content = content, Horizontal = false, Vertical = true, Movement = ScrollRect.MovementType.Elastic });
        SelectionListView view = node.With(new SelectionListView());
        view.m_Content = content;
        view.m_Scroll = scroll;
        return view;
    }

    /// <summary>Asks the source again for every row and shows the list from the top.</summary>
    public void Reload()
    {
        if (Source == null || m_Content == null || RowTemplate == null)
            return;
        int count = Math.Max(0, Source.GetNumberOfRows());
        while (m_Rows.Count < count)
        {
            var node = new RectTransform("Row", m_Content.GameObject);
            node.With(new LayoutElement());
            m_Rows.Add(RowTemplate(node));
        }
        for (int r = 0; r < m_Rows.Count; r++)
        {
            SelectionRow row = m_Rows[r];
            bool used = r < count;
            if (!used && row.GameObject.ActiveSelf)
                row.Deactivate();
            row.GameObject.SetActive(used);
            if (!used)
                continue;
            row.GameObject.GetComponent<LayoutElement>()!.PreferredHeight = Source.GetRowHeight(r);
            Source.FillRow(row, r);
        }
        m_RowsInUse = count;
        if (m_Scroll != null)
        {
            m_Scroll.StopMovement();
            m_Scroll.VerticalNormalizedPosition = 1;
        }
    }

    /// <summary>Refills every row in use with a new selected position.</summary>
    public void RefreshRows(int selectedPosition)
    {
        for (int r = 0; r < m_RowsInUse; r++)
            m_Rows[r].Refresh(selectedPosition);
    }

    /// <summary>Scrolls at once so that a row stands in the middle of the view (as far as the content allows).</summary>
    public void ScrollToCentre(int row)
    {
        if (Source == null || m_Scroll == null || row < 0)
            return;
        float top = 0, total = 0;
        int count = Source.GetNumberOfRows();
        for (int r = 0; r < count; r++)
        {
            if (r < row)
                top += Source.GetRowHeight(r);
            total += Source.GetRowHeight(r);
        }
        float view = m_Scroll.ViewBounds.Height;
        if (total <= view || row >= count)
            return;
        float offset = Math.Clamp(top + Source.GetRowHeight(row) / 2 - view / 2, 0, total - view);
        m_Scroll.StopMovement();
        m_Scroll.VerticalNormalizedPosition = 1 - offset / (total - view);
    }
}
