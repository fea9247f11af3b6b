/// <summary>Stand-in for the team screens' AppearanceScreen until they land; the set-up's retry offer leaves it alone.</summary>
public class AppearanceScreen : UIScreen
{
}
