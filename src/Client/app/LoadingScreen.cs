/// <summary>The loading screen shown during boot and set-up; its user id label is refreshed after the sign-in check.</summary>
public class LoadingScreen : UIScreen
{
    public string m_UserIdText = "";

    /// <summary>The signed-in user id to show; the sign-in service plugs itself in here.</summary>
    public static Func<string> UserIdSource { get; set; } = static () => "";

    public LoadingScreen()
    {
        NavigationSettings = new NavigationSettings { addToBackStack = false, showTopBar = false, showBottomBar = false };
    }

    public override void OnEnter()
    {
        base.OnEnter();
        RefreshUserId();
    }

    public void RefreshUserId() => m_UserIdText = UserIdSource();
}
