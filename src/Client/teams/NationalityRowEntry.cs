/*
 * Builds a row of flag cells and gives each one a position in the whole flag list, not in the row.
 * Setup must run first: it stores what Refresh then reads, so a later selection change needs only
 * the new position. Deactivate cuts the callback from the row and its cells until the next Setup.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams;

/// <summary>A row of the nationality list, refilled from the flags, first position and callback it remembers.</summary>
public class NationalityRowEntry : SelectionRow
{
    public NationalityEntry[] m_Cells = Array.Empty<NationalityEntry>();
    private IReadOnlyList<Sprite>? m_Records;
    private int m_FirstPosition;
    private Action<int>? m_Callback;

    public static NationalityRowEntry Create(RectTransform node, int cells)
    {
        node.With(new HorizontalLayoutGroup { Spacing = Theme.Space2, ChildAlignment = TextAnchor.MiddleCenter, ControlChildWidth = false, ControlChildHeight = false });
        var row = node.With(new NationalityRowEntry());
        row.m_Cells = new NationalityEntry[cells];
        for (int i = 0; i < cells; i++)
            row.m_Cells[i] = NationalityEntry.Create(node.Add(new RectTransform("Cell" + i)));
        return row;
    }

    public void Setup(IReadOnlyList<Sprite> records, int firstPosition, int selectedPosition, Action<int> callback)
    {
        m_Records = records;
        m_FirstPosition = firstPosition;
        m_Callback = callback;
        Refresh(selectedPosition);
    }

    public override void Refresh(int selectedPosition)
    {
        if (m_Records == null)
            return;
        for (int i = 0; i < m_Cells.Length; i++)
        {
            int position = m_FirstPosition + i;
            // Past the end of the list the cell gets null and turns transparent: with 16 flags,
            // the row starting at 14 fills positions 14 and 15 and blanks its other cells.
            m_Cells[i].Setup(position, position < m_Records.Count ? m_Records[position] : null, selectedPosition, m_Callback);
        }
    }

    public override void Deactivate()
    {
        m_Callback = null;
        foreach (NationalityEntry cell in m_Cells)
            cell.Deactivate();
    }
}
