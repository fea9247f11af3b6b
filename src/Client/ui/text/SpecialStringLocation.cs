namespace Pitwall.Client.UI.Text;

/// <summary>An insert point: the special string whose value goes in at a position of the text (UTF-16 code units).</summary>
public sealed class SpecialStringLocation
{
    public int Index;
    public string SpString = string.Empty;
}
