namespace Pitwall.Client.UI.Text;

/// <summary>Small enumerations shared across the game.</summary>
public static partial class GameEnums
{
    public enum Gender
    {
        Female = 0,
        Male = 1,
    }
}
