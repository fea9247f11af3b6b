/// <summary>Stand-in for the team screens' AdminScreen until they land; the set-up's retry offer leaves it alone.</summary>
public class AdminScreen : UIScreen
{
}
