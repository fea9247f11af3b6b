namespace Pitwall.Client.UI.Text;

/// <summary>Gives an enumeration member the id of its text.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class LocalisationIDAttribute : Attribute
{
    public LocalisationIDAttribute(int id) => ID = id;

    public int ID { get; }
}
