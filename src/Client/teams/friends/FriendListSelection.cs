/*
 * Fills the scroll content with one FriendEntry per friend. Setup takes the current friends and
 * the deletion action, then ReloadData walks the indexes through GetCellView, which creates
 * missing rows and sets up existing ones.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams.Friends;

/// <summary>
/// The friends list's rows: one per friend of the player's friends record, recycled between refreshes, each given
/// the action that reloads the list after a friend is removed.
/// </summary>
public class FriendListSelection : Component
{
    public const int NUMBER_OF_CELLS_PER_ROW = 1;

    public RectTransform? m_Content;
    public ScrollRect? m_Scroller;
    public float m_EntryHeight = FriendEntry.HEIGHT;
    public List<Friend> m_Friends = new();
    private Action? m_OnDeletion;
    /// <summary>
    /// The position in this list is the friend's index. It only grows; surplus rows are hidden and
    /// kept for reuse.
    /// </summary>
    private readonly List<FriendEntry> m_Rows = new();

    public IReadOnlyList<FriendEntry> rows => m_Rows;

    public void Setup(Action? onDeletion)
    {
        m_OnDeletion = onDeletion;
        // This is the record's own list. Replies replace the whole record, so Setup must run again
        // to pick up the new one.
        m_Friends = Game.instance?.UserData.gameData?.FriendData?.Friends ?? new List<Friend>();
        ReloadData();
    }

    public int GetNumberOfCells() => m_Friends.Count;

    public float GetCellViewSize(int dataIndex) => m_EntryHeight;

    public FriendEntry? GetCellView(int dataIndex)
    {
        if (m_Content == null || dataIndex < 0 || dataIndex >= m_Friends.Count)
            return null;
        while (m_Rows.Count <= dataIndex)
            m_Rows.Add(FriendEntry.Create(m_Content.Add(new RectTransform("Row"))));
        FriendEntry row = m_Rows[dataIndex];
        row.GameObject.Name = dataIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        row.Setup(m_Friends[dataIndex], m_OnDeletion);
        row.GameObject.SetActive(true);
        return row;
    }

    private void ReloadData()
    {
        int count = GetNumberOfCells();
        for (int i = 0; i < count; i++)
            GetCellView(i);
        // With 5 rows and 3 friends, rows 3 and 4 are switched off.
        for (int i = count; i < m_Rows.Count; i++)
            m_Rows[i].GameObject.SetActive(false);
    }
}
