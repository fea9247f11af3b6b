/*
 * Lays out a row of picture cells and fills each from its position in the whole record list. Setup
 * remembers its arguments and Refresh reuses them with a new selected position; before the first
 * Setup, Refresh does nothing. Each fill asks the selectable test again, which lets a changed lock
 * state show on the next Refresh. Deactivate stops the row and its cells from calling back.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams;

/// <summary>A row of the profile picture list: its cells, and the records, first position and callback it was filled with.</summary>
public class ProfilePicRowEntry : SelectionRow
{
    public ProfilePicEntry[] m_Cells = Array.Empty<ProfilePicEntry>();
    private IReadOnlyList<PlayerIcon>? m_Records;
    private int m_FirstPosition;
    private Action<int>? m_Callback;
    private Func<PlayerIcon, int, bool>? m_IsSelectable;

    /// <summary>Builds a row of cells under a node.</summary>
    public static ProfilePicRowEntry Create(RectTransform node, int cells)
    {
        HorizontalLayoutGroup arrangement = node.With(new HorizontalLayoutGroup { Spacing = Theme.Space3, ChildAlignment = TextAnchor.MiddleCenter, ControlChildWidth = false, ControlChildHeight = false });
        // Right-to-left readers meet the first helmet at the top right.
        node.With(new UIRtlOverride { ReverseScale = false, HorizontalLayout = arrangement });
        var row = node.With(new ProfilePicRowEntry());
        row.m_Cells = new ProfilePicEntry[cells];
        for (int i = 0; i < cells; i++)
            row.m_Cells[i] = ProfilePicEntry.Create(node.Add(new RectTransform("Cell" + i)));
        return row;
    }

    public void Setup(IReadOnlyList<PlayerIcon> records, int firstPosition, int selectedPosition, Func<PlayerIcon, int, bool> isSelectable, Action<int> callback)
    {
        m_Records = records;
        m_FirstPosition = firstPosition;
        m_Callback = callback;
        m_IsSelectable = isSelectable;
        Fill(selectedPosition);
    }

    public override void Refresh(int selectedPosition) => Fill(selectedPosition);

    public override void Deactivate()
    {
        m_Callback = null;
        foreach (ProfilePicEntry cell in m_Cells)
            cell.Deactivate();
    }

    private void Fill(int selectedPosition)
    {
        if (m_Records == null)
            return;
        for (int i = 0; i < m_Cells.Length; i++)
        {
            int position = m_FirstPosition + i;
            // With five cells, first position 10 and 12 records, positions 10 and 11 get records
            // and the last three cells get null, which hides them.
            PlayerIcon? record = position < m_Records.Count ? m_Records[position] : null;
            // The test receives the position in the whole list, and a missing record never reaches
            // it.
            bool selectable = record != null && m_IsSelectable != null && m_IsSelectable(record, position);
            m_Cells[i].Setup(position, record, selectedPosition, selectable, m_Callback);
        }
    }
}
