using System.Text.RegularExpressions;

namespace Pitwall.BackendSdk;

/// <summary>The only field paths queries accept: dotted identifiers, so no text can reach the SQL.</summary>
public static partial class FieldPath
{
    [GeneratedRegex(@"^[A-Za-z_][A-Za-z0-9_]{0,63}(\.[A-Za-z_][A-Za-z0-9_]{0,63}){0,7}\z")]
    private static partial Regex Pattern();

    /// <summary>True when the field path is safe to query on.</summary>
    public static bool IsValid(string? field) => field != null && Pattern().IsMatch(field);
}
