using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams;

/// <summary>
/// The profile picture list: every icon the player may be offered, the Facebook picture first when there is one, the
/// current choice selected and locked icons shown but not choosable.
/// </summary>
public class ProfilePicSelection : Component, ISelectionListSource
{
    public const int NUMBER_OF_CELLS_PER_ROW = 5;
    public const float ROW_HEIGHT = 220;

    public SelectionListView? m_ListView;
    private readonly List<PlayerIcon> m_Records = new();
    private int m_SelectedPosition = -1;
    private bool m_HasFacebookEntry;
    private Action<int>? m_Callback;

    public int selectedPosition => m_SelectedPosition;
    public IReadOnlyList<PlayerIcon> records => m_Records;
    public bool hasFacebookEntry => m_HasFacebookEntry;

    /// <summary>Builds the list under a node and registers itself as its view's data source.</summary>
    public static ProfilePicSelection Create(RectTransform node)
    {
        SelectionListView view = SelectionListView.Create(node);
        var list = node.With(new ProfilePicSelection { m_ListView = view });
        view.Source = list;
        view.RowTemplate = row => ProfilePicRowEntry.Create(row, NUMBER_OF_CELLS_PER_ROW);
        return list;
    }

    /// <summary>Offers every icon (the Facebook entry first when given) with the current one chosen; the callback takes each choice.</summary>
    public void Setup(int currentPictureId, Action<int>? callback, PlayerIcon? facebookEntry)
    {
        m_Callback = callback;
        m_SelectedPosition = -1;
        m_Records.Clear();
        m_Records.AddRange(TeamsSession.Current?.Players?.GetAllPlayerIcons() ?? new List<PlayerIcon>());
        m_HasFacebookEntry = facebookEntry != null;
        if (facebookEntry != null)
            m_Records.Insert(0, facebookEntry);
        int position = m_Records.FindIndex(r => r.ID == currentPictureId);
        StartRoutine(ShowAndSelect(position));
    }

    private System.Collections.IEnumerator ShowAndSelect(int position)
    {
        m_ListView?.Reload();
        yield return null;
        m_ListView?.ScrollToCentre(position / NUMBER_OF_CELLS_PER_ROW);
        Select(position);
    }

    /// <summary>Chooses a position: reports its value and refreshes the rows; the chosen position again does nothing.</summary>
    public void Select(int position)
    {
        if (position == m_SelectedPosition)
            return;
        if (position >= 0 && position < m_Records.Count)
            m_Callback?.Invoke(position == 0 && m_HasFacebookEntry ? PlayerCosmeticsManager.FACEBOOK_ICON_ID : m_Records[position].ID);
        m_SelectedPosition = position;
        m_ListView?.RefreshRows(position);
    }

    /// <summary>Default icons, the Facebook entry and unlocked ones can be chosen.</summary>
    public static bool IsSelectable(PlayerIcon icon)
    {
        if (icon.Source == CosmeticSource.Default)
            return true;
        IReadOnlyList<int>? unlocked = TeamsSession.PlayerUnlockedIcons;
        return unlocked is { Count: > 0 } && unlocked.Contains(icon.ID);
    }

    public int GetNumberOfRows() => (m_Records.Count + NUMBER_OF_CELLS_PER_ROW - 1) / NUMBER_OF_CELLS_PER_ROW;

    public float GetRowHeight(int row) => ROW_HEIGHT;

    public void FillRow(SelectionRow view, int row)
    {
        view.GameObject.Name = "Cell " + row * NUMBER_OF_CELLS_PER_ROW + " to " + (row * NUMBER_OF_CELLS_PER_ROW + NUMBER_OF_CELLS_PER_ROW - 1);
        ((ProfilePicRowEntry)view).Setup(m_Records, row * NUMBER_OF_CELLS_PER_ROW, m_SelectedPosition, (icon, _) => IsSelectable(icon), Select);
    }
}
