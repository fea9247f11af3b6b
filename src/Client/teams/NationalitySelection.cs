/*
 * Feeds a list view with rows of flags and keeps the one selected position, which is also the
 * number of the country. Setup reloads the flags and selects the current country; after that a
 * chosen cell calls Select, which informs the caller and refreshes the rows.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams;

/// <summary>The nationality list: every flag of the flags sheet, whose position is the country it stands for.</summary>
public class NationalitySelection : Component, ISelectionListSource
{
    public const int NUMBER_OF_CELLS_PER_ROW = 7;
    public const float ROW_HEIGHT = 120;

    public SelectionListView? m_ListView;
    private readonly List<Sprite> m_Records = new();
    private int m_SelectedPosition = -1;
    private Action<int>? m_Callback;

    public int selectedPosition => m_SelectedPosition;
    public int recordCount => m_Records.Count;

    public static NationalitySelection Create(RectTransform node)
    {
        SelectionListView view = SelectionListView.Create(node);
        var list = node.With(new NationalitySelection { m_ListView = view });
        view.Source = list;
        view.RowTemplate = row => NationalityRowEntry.Create(row, NUMBER_OF_CELLS_PER_ROW);
        return list;
    }

    /// <summary>Offers every flag with the current country chosen; the callback takes each chosen country.</summary>
    public void Setup(Nationality.Country current, Action<int>? callback)
    {
        m_Callback = callback;
        // No flag has position -1, so the Select call below goes through and reports the current
        // country to the new callback even if it was selected before.
        m_SelectedPosition = -1;
        m_Records.Clear();
        m_Records.AddRange(AtlasManager.GetSheetSprites(AtlasManager.Atlas.Flags) ?? new List<Sprite>());
        m_ListView?.Reload();
        m_ListView?.ScrollToCentre((int)current / NUMBER_OF_CELLS_PER_ROW);
        Select((int)current);
    }

    public void Select(int position)
    {
        // A refreshed cell that is selected calls Select again with the same position; this check
        // stops the loop, so m_SelectedPosition must change before RefreshRows runs.
        if (position == m_SelectedPosition)
            return;
        if (position >= 0 && position < m_Records.Count)
            m_Callback?.Invoke(position);
        m_SelectedPosition = position;
        m_ListView?.RefreshRows(position);
    }

    /// <summary>
    /// Rounds up: 15 flags give (15 + 6) / 7 = 3 rows, and an empty list gives 0.
    /// </summary>
    public int GetNumberOfRows() => (m_Records.Count + NUMBER_OF_CELLS_PER_ROW - 1) / NUMBER_OF_CELLS_PER_ROW;

    public float GetRowHeight(int row) => ROW_HEIGHT;

    public void FillRow(SelectionRow view, int row)
    {
        view.GameObject.Name = "Cell " + row * NUMBER_OF_CELLS_PER_ROW + " to " + (row * NUMBER_OF_CELLS_PER_ROW + NUMBER_OF_CELLS_PER_ROW - 1);
        ((NationalityRowEntry)view).Setup(m_Records, row * NUMBER_OF_CELLS_PER_ROW, m_SelectedPosition, Select);
    }
}
