/// <summary>Stand-in for the team screens' AppearanceScreen until they land; the set-up's retry offer leaves it alone.</summary>
public class AppearanceScreen : UIScreen
{
    /// <summary>The player chooses a name and looks here, and the screen creates the player's data.</summary>
    public bool m_NewUser;

    public void ShowNewUser()
    {
        m_NewUser = true;
        UIManager.instance?.ChangeScreen(nameof(AppearanceScreen));
    }
}
