/// <summary>The season hub; the back key on it asks to quit. Its contents come with the seasons screens.</summary>
public class SeasonScreen : UIScreen
{
    public SeasonScreen()
    {
        NavigationSettings = new NavigationSettings { showBottomBarNavigation = true };
    }
}
