/// <summary>The login screen; its sign-in buttons come with the sign-in service.</summary>
public class LoginScreen : UIScreen
{
    public bool m_LoginPanelEnabled;

    public LoginScreen()
    {
        NavigationSettings = new NavigationSettings { addToBackStack = false, showTopBar = false, showBottomBar = false };
    }

    public void EnableLoginPanel() => m_LoginPanelEnabled = true;
}
