namespace Pitwall.Client.UI.Adapters;

/// <summary>The texts the UI framework shows for text ids.</summary>
public interface IUITextSource
{
    string Localise(int id);
}

/// <summary>The texts of the localisation service's string tables.</summary>
public sealed class LocalisedUITexts : IUITextSource
{
    public string Localise(int id) => Localisation.Localise(new LocId(id));
}
