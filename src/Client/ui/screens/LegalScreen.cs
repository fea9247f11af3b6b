namespace Pitwall.Client.UI.Screens;

/// <summary>A screen with no behaviour beyond the base.</summary>
public class LegalScreen : UIScreen
{
}
