/*
 * Keeps a list of item objects whose positions are the row indexes callers use. A typical refresh
 * calls HideListItems, which also rewinds the row counter, then GetOrCreateNextItem once per row;
 * rows beyond the list's end are made from the pool or the template. Changes to the list only
 * raise flags, and OnUpdate acts on them later: it starts the one-by-one reveal and resets the
 * scrollbar. The template must be set before the first item is made, and before CreatePrefabPool
 * if a pool is wanted.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Widgets;

/// <summary>
/// Item objects made from one template under a grid container, reused by index: a refresh hides them all and fetches
/// one per row, so a list makes objects only when it grows. Can draw new items from a pool made ahead and reveal
/// items one by one.
/// </summary>
public class UIGridList : UIWidgetBase
{
    public enum Animation
    {
        Animate = 0,
        DontAnimate = 1,
    }

    public enum SortOrder
    {
        OldestToNewest = 0,
        NewestToOldest = 1,
    }

    public Func<GameObject>? m_ItemPrefab;
    public RectTransform? m_Grid;
    public Scrollbar? m_Scrollbar;
    public Animation m_ShouldAnimate = Animation.DontAnimate;
    public float m_AnimationInterval = 0.1f;
    public bool m_UsePrefabPool;
    public int m_PrefabPoolSize;
    public string m_ItemName = "Item";

    /// <summary>
    /// Entries can be null or destroyed, because AddListItem accepts null and objects can be
    /// destroyed elsewhere; such slots keep their index and are skipped.
    /// </summary>
    private readonly List<GameObject?> m_ItemList = new();
    private PrefabPool? m_PrefabPool;
    private float m_AnimateTimer;
    private bool m_UpdateFlag;
    private bool m_AnimateFlag;
    private bool m_UpdateScrollbar;
    /// <summary>
    /// The row GetOrCreateNextItem hands out next; hiding, destroying or clearing the whole list
    /// sets it back to 0.
    /// </summary>
    private int m_NextIndex;
    private bool m_Started;

    public int itemCount => m_ItemList.Count;

    public PrefabPool? prefabPool => m_PrefabPool;

    private GameObject GridObject => (m_Grid != null ? m_Grid.GameObject : GameObject);

    public override void OnStart()
    {
        if (m_Started)
            return;
        m_Started = true;
        m_Scrollbar ??= GetComponentInChildren<Scrollbar>(includeInactive: true);
        CreatePrefabPool();
    }

    public void CreatePrefabPool()
    {
        // Does nothing while a pool exists or the template is unset, so it can be called again
        // once the template is assigned.
        if (m_UsePrefabPool && m_PrefabPool == null && m_ItemPrefab != null)
            m_PrefabPool = new PrefabPool(m_ItemPrefab, m_ItemName, m_PrefabPoolSize, GridObject);
    }

    /// <summary>The item at an index, shown; an index at or past the end makes the next new item.</summary>
    public T? GetOrCreateItem<T>(int index) where T : class
    {
        // A new item is appended, not placed at the index asked for: with 3 items, index 10 makes
        // the item at index 3. Callers should go up one row at a time.
        if (index >= m_ItemList.Count)
            return CreateListItem<T>();
        GameObject? item = index < 0 ? null : m_ItemList[index];
        // A dead slot gives null and is not refilled.
        if (item == null || item.IsDestroyed)
            return null;
        GameUtility.SetActive(item, true);
        return item.GetComponent<T>();
    }

    public T? GetOrCreateNextItem<T>() where T : class
    {
        T? item = GetOrCreateItem<T>(m_NextIndex);
        // The counter advances even when the slot gave null, so one dead slot does not block the
        // rows after it.
        m_NextIndex++;
        return item;
    }

    public T? CreateListItem<T>() where T : class
    {
        GameObject item;
        if (m_UsePrefabPool && m_PrefabPool != null)
            item = m_PrefabPool.GetInstance();
        else if (m_ItemPrefab != null)
            item = GameObject.Instantiate(m_ItemPrefab);
        else
            throw new InvalidOperationException($"Grid list '{Name}' has no item template.");
        m_ItemList.Add(item);
        item.SetParent(GridObject);
        item.SetAsLastSibling();
        m_UpdateFlag = true;
        GameUtility.SetActive(item, true);
        return item.GetComponent<T>();
    }

    public T? GetItem<T>(int index) where T : class => GetItem(index)?.GetComponent<T>();

    public GameObject? GetItem(int index) =>
        index >= 0 && index < m_ItemList.Count && m_ItemList[index] is { IsDestroyed: false } item ? item : null;

    public IReadOnlyList<GameObject?> GetGameObjectList() => m_ItemList;

    /// <summary>
    /// Only records the item: it is neither parented to the grid nor shown, which is left to the
    /// caller.
    /// </summary>
    public void AddListItem(GameObject? item)
    {
        m_ItemList.Add(item);
        m_UpdateFlag = true;
    }

    public void HideListItems()
    {
        m_NextIndex = 0;
        for (int i = 0; i < m_ItemList.Count; i++)
            GameUtility.SetActive(m_ItemList[i], false);
    }

    public void ShowListItems()
    {
        for (int i = 0; i < m_ItemList.Count; i++)
            GameUtility.SetActive(m_ItemList[i], true);
    }

    /// <summary>
    /// Reorders the children on screen, not the list, so indexes stay valid. For items a, b, c,
    /// NewestToOldest attaches c, then b, then a.
    /// </summary>
    public void SortList(SortOrder order)
    {
        GameObject parent = GridObject;
        int count = m_ItemList.Count;
        for (int n = 0; n < count; n++)
        {
            GameObject? item = m_ItemList[order == SortOrder.OldestToNewest ? n : count - 1 - n];
            if (item == null || item.IsDestroyed)
                continue;
            // Detaching first makes the item join again behind those already re-attached.
            item.SetParent(null);
            item.SetParent(parent);
        }
    }

    public void DestroyListItem(int index)
    {
        if (index < 0 || index >= m_ItemList.Count)
            return;
        GameObject? item = m_ItemList[index];
        // Later items move down one index, so an index held from before the call may now mean
        // another item.
        m_ItemList.RemoveAt(index);
        Dispose(item);
        m_UpdateFlag = true;
    }

    public void DestroyListItem(GameObject? item)
    {
        int index = item == null ? -1 : m_ItemList.IndexOf(item);
        if (index >= 0)
            DestroyListItem(index);
    }

    public void DestroyListItems()
    {
        foreach (GameObject? item in m_ItemList)
            Dispose(item);
        m_ItemList.Clear();
        m_NextIndex = 0;
        m_UpdateFlag = true;
    }

    /// <summary>
    /// Forgets the items without destroying them or returning them to the pool; whoever calls this
    /// takes over the objects.
    /// </summary>
    public void ClearListItems()
    {
        m_ItemList.Clear();
        m_NextIndex = 0;
        m_UpdateFlag = true;
    }

    /// <summary>
    /// Has a visible effect only in Animate mode, where the next update hides the items and reveals
    /// them again.
    /// </summary>
    public void Refresh() => m_UpdateFlag = true;

    public void ResetScrollbar() => m_UpdateScrollbar = true;

    /// <summary>
    /// Drops the pool, so new items are instantiated from the template until CreatePrefabPool makes
    /// another.
    /// </summary>
    public void ResetPrefabPool()
    {
        m_PrefabPool?.ResetPool();
        m_PrefabPool = null;
    }

    public override void OnUnload()
    {
        m_PrefabPool?.Destroy();
        m_PrefabPool = null;
        m_ItemList.Clear();
        m_NextIndex = 0;
    }

    public override void OnUpdate()
    {
        if (m_UpdateFlag && m_ShouldAnimate == Animation.Animate)
        {
            m_UpdateFlag = false;
            m_AnimateFlag = true;
            HideListItems();
        }
        if (m_UpdateScrollbar)
        {
            m_UpdateScrollbar = false;
            // The layout is brought up to date first, so the scrollbar value applies to the
            // content's present size.
            UISystem.Find(GameObject.Loop)?.LayoutAll();
            if (m_Scrollbar != null)
                m_Scrollbar.Value = 1;
        }
        if (!m_AnimateFlag)
            return;
        m_AnimateTimer += GameObject.Loop.Time.DeltaTime;
        if (m_AnimateTimer < m_AnimationInterval)
            return;
        // Reveals the first hidden item in list order, at most one per update. At an interval of
        // 0.1 and frames of 0.04, the timer reaches 0.12 on the third frame, shows one item and
        // restarts from 0, dropping the extra 0.02.
        for (int i = 0; i < m_ItemList.Count; i++)
        {
            GameObject? item = m_ItemList[i];
            if (item != null && !item.IsDestroyed && !item.ActiveSelf)
            {
                item.SetActive(true);
                m_AnimateTimer = 0;
                return;
            }
        }
    }

    protected override void OnDestroy()
    {
        ResetPrefabPool();
        base.OnDestroy();
    }

    private void Dispose(GameObject? item)
    {
        if (item == null || item.IsDestroyed)
            return;
        // Pooled items go back for reuse; without a pool they are destroyed.
        if (m_UsePrefabPool && m_PrefabPool != null)
            m_PrefabPool.ReturnInstance(item);
        else
            GameObject.Destroy(item);
    }
}
