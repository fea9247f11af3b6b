/*
 * Wraps the integer key of a string-table entry in an immutable value that compares and hashes by
 * that number alone, so ids made separately from the same number are equal.
 */
namespace Pitwall.Client.UI.Text;

/// <summary>A string-table text id. Converts to and from a plain integer unchanged; 0 means "no text".</summary>
public readonly partial struct LocId : IEquatable<LocId>
{
    public static readonly LocId None = new(0);

    public readonly int v;

    public LocId(int id) => v = id;

    /// <summary>
    /// Tests only for 0: a set id can still be absent from the loaded table, which
    /// Localisation.HasID checks.
    /// </summary>
    public bool IsSet => v != 0;

    public static implicit operator LocId(int id) => new(id);

    public static implicit operator int(LocId id) => id.v;

    public bool Equals(LocId other) => v == other.v;

    public override bool Equals(object? obj) => obj is LocId other && v == other.v;

    public override int GetHashCode() => v;

    public override string ToString() => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static bool operator ==(LocId a, LocId b) => a.v == b.v;

    public static bool operator !=(LocId a, LocId b) => a.v != b.v;
}
