/*
 * Pairs a name with a text value, which is also handed to the base class as the content.
 */
namespace Pitwall.Client.Services.Ombrisk;

/// <summary>A named value the service keeps for a user; one per name.</summary>
public sealed class UserProperty : ServerContent
{
    public const string TYPE = "user_property";

    public UserProperty(string name, string value, HarbinthLogger? logger = null)
        : base(TYPE, value, logger)
    {
        Name = name;
        Value = value;
    }

    public string Name { get; }

    public string Value { get; }

    /// <summary>
    /// The value is not compared, so a property with a new value replaces the stored one of that
    /// name.
    /// </summary>
    public override bool IsSameContent(ServerContent other) => other is UserProperty property && property.Name == Name;

    public override Dictionary<string, object?> ToDictionary() => new() { ["type"] = Type, ["name"] = Name, ["value"] = Value };
}
