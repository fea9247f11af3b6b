namespace Pitwall.Client.UI.Text;

/// <summary>The kind of value a text variable yields; constants in conditions are read as this kind.</summary>
public enum CriteriaValueType
{
    Text = 0,
    Integer = 1,
    Float = 2,
    Enumeration = 3,
    Person = 4,
    Bool = 5,
}
