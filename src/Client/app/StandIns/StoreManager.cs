/// <summary>Stand-in for the store manager: its start reports the purchase service ready, as the real one does.</summary>
public class StoreManager : BaseGameManager
{
    public bool m_IAPStoreInitialized;

    public override void OnStart()
    {
        base.OnStart();
        m_IAPStoreInitialized = true;
    }
}
