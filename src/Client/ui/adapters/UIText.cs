namespace Pitwall.Client.UI.Adapters;

/// <summary>Where the UI framework gets its texts from: the current client's text source.</summary>
public static class UIText
{
    public static string Get(int id) => id == 0 ? "" : ClientContext.Require().UITexts.Localise(id);
}
