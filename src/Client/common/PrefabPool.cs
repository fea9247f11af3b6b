using Pitwall.Engine;

namespace Pitwall.Client.Common;

/// <summary>
/// Ready-made copies of one template, so lists show and hide rows without building and destroying them. Grows by one
/// copy whenever it runs dry and never shrinks by itself; the container's name shows the live counts.
/// </summary>
public sealed class PrefabPool
{
    private readonly Func<GameObject> m_Prefab;
    private readonly string m_PrefabName;
    private readonly List<GameObject> m_UnusedInstanceList;
    private readonly List<GameObject> m_UsedInstanceList;
    private readonly GameObject m_UnusedInstancesContainer;
    private int m_PoolSize;
    private int m_PoolUsed;
    private readonly bool m_LocalPool;

    /// <summary>Builds the pool: <paramref name="initialSize"/> inactive copies under the container (a new object when none is given).</summary>
    public PrefabPool(Func<GameObject> prefab, string prefabName, int initialSize, GameObject? container = null)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        ArgumentOutOfRangeException.ThrowIfNegative(initialSize);
        m_Prefab = prefab;
        m_PrefabName = prefabName ?? "";
        m_PoolSize = initialSize;
        m_LocalPool = container != null;
        m_UnusedInstancesContainer = container ?? new GameObject();
        WriteContainerName();
        m_UnusedInstanceList = new List<GameObject>(m_PoolSize);
        m_UsedInstanceList = new List<GameObject>(m_PoolSize);
        for (int i = 0; i < m_PoolSize; i++)
            CreateInstance(false);
    }

    public GameObject prefabContainer => m_UnusedInstancesContainer;

    /// <summary>Handed-out plus waiting copies.</summary>
    public int totalCount => m_UsedInstanceList.Count + m_UnusedInstanceList.Count;

    /// <summary>Hands out a copy, active: the one returned last, or a new one when none waits.</summary>
    public GameObject GetInstance()
    {
        if (m_UnusedInstanceList.Count == 0)
        {
            CreateInstance(true);
            m_PoolSize++;
        }
        GameObject instance = m_UnusedInstanceList[^1];
        GameUtility.SetActive(instance, true);
        if (!m_LocalPool)
            GameUtility.SetParent(instance, null);
        m_UnusedInstanceList.RemoveAt(m_UnusedInstanceList.Count - 1);
        m_UsedInstanceList.Add(instance);
        m_PoolUsed++;
        WriteContainerName();
        return instance;
    }

    /// <summary>A copy and its component of the type.</summary>
    public T? GetInstance<T>() where T : class => GetInstance().GetComponent<T>();

    /// <summary>Takes a copy back, inactive. A copy already waiting is ignored: it must never be handed to two users.</summary>
    public void ReturnInstance(GameObject? instance)
    {
        if (instance == null)
            return;
        if (m_UnusedInstanceList.Contains(instance))
        {
            Debug.LogWarning("PrefabPool: " + m_PrefabName + " copy returned twice; ignored");
            return;
        }
        m_UsedInstanceList.Remove(instance);
        GameUtility.SetActive(instance, false);
        m_UnusedInstanceList.Add(instance);
        if (!m_LocalPool)
            GameUtility.SetParent(instance, m_UnusedInstancesContainer);
        m_PoolUsed--;
        WriteContainerName();
    }

    /// <summary>Forgets every copy without touching them; the counts stay.</summary>
    public void ResetPool()
    {
        m_UnusedInstanceList.Clear();
        m_UsedInstanceList.Clear();
    }

    public void DestroyUnusedInstances()
    {
        foreach (GameObject instance in m_UnusedInstanceList)
            GameObject.Destroy(instance);
        m_UnusedInstanceList.Clear();
    }

    /// <summary>Destroys every copy, waiting or handed out, and the container.</summary>
    public void Destroy()
    {
        foreach (GameObject instance in m_UnusedInstanceList)
            GameObject.Destroy(instance);
        foreach (GameObject instance in m_UsedInstanceList)
            GameObject.Destroy(instance);
        GameObject.Destroy(m_UnusedInstancesContainer);
        m_UnusedInstanceList.Clear();
        m_UsedInstanceList.Clear();
    }

    private void CreateInstance(bool active)
    {
        GameObject instance = GameObject.Instantiate(m_Prefab);
        instance.SetActive(active);
        instance.Name = m_PrefabName;
        GameUtility.SetParent(instance, m_UnusedInstancesContainer);
        m_UnusedInstanceList.Add(instance);
        // A copy made ahead is set up before it is first shown: grid lists nested in a row start now.
        if (!active)
            foreach (UIGridList list in instance.GetComponentsInChildren<UIGridList>(includeInactive: true))
                list.OnStart();
    }

    private void WriteContainerName() =>
        m_UnusedInstancesContainer.Name = "PrefabPool: " + (m_PoolSize - m_PoolUsed) + " / " + m_PoolSize + " : " + m_PrefabName;
}
