/// <summary>A screen with no behaviour beyond the base.</summary>
public class TrackIntroScreen : UIScreen
{
}
