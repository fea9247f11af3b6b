/// <summary>Stand-in for the team screens' TransferScreen until they land; the set-up's retry offer leaves it alone.</summary>
public class TransferScreen : UIScreen
{
    /// <summary>The player must pick a team here.</summary>
    public bool m_Forced;

    public void ShowForced()
    {
        m_Forced = true;
        UIManager.instance?.ChangeScreen(nameof(TransferScreen));
    }
}
