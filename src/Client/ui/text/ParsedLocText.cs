namespace Pitwall.Client.UI.Text;

/// <summary>One variant of a text: its gender, the text without its inserted values, and where values go.</summary>
public sealed class ParsedLocText
{
    public string Gender = string.Empty;
    public string Text = string.Empty;
    public List<SpecialStringLocation> SpecialStrings = new();
}
