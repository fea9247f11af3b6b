namespace Pitwall.Client.UI.Text;

/// <summary>One string-table entry: its id, the names whose gender picks a variant, and the variants.</summary>
public sealed class ParsedLocalisationEntry
{
    public int Id;
    public string GenderTarget = string.Empty;
    public List<ParsedLocText> Text = new();
}
