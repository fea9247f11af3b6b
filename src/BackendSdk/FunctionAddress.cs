using System.Text.RegularExpressions;

namespace Pitwall.BackendSdk;

/// <summary>Function names as they travel: the "v&lt;digits&gt;-" prefix is stripped so every form reaches one handler.</summary>
public static partial class FunctionAddress
{
    [GeneratedRegex(@"^v\d+-")]
    private static partial Regex VersionPrefix();

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_\-]{0,127}$")]
    private static partial Regex NamePattern();

    /// <summary>True when the name is a plausible function name (prefixed or not).</summary>
    public static bool IsValidName(string? name) => name != null && NamePattern().IsMatch(name);

    /// <summary>The name without its version prefix.</summary>
    public static string StripVersionPrefix(string name) => VersionPrefix().Replace(name, "", 1);
}
