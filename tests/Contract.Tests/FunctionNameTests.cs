using System.Reflection;
using System.Text.RegularExpressions;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.Functions;

namespace Pitwall.Contract.Tests;

/// <summary>Every function the client calls is one the backend serves, under the vocabulary's name.</summary>
public sealed partial class FunctionNameTests
{
    /// <summary>
    /// Names the client calls that the backend does not serve yet. Only shrinks: a name served becomes a failure here
    /// until it is taken off.
    /// </summary>
    private static readonly HashSet<string> s_NotServedYet = new(StringComparer.Ordinal);

    [GeneratedRegex("^[A-Za-z]+-[A-Za-z0-9]+$")]
    private static partial Regex FunctionNamePattern();

    /// <summary>The vocabulary's names.</summary>
    public static IReadOnlyList<string> Vocabulary() => Constants(typeof(FunctionNames)).ToList();

    /// <summary>The function names the client holds as constants (the names it calls by).</summary>
    public static IReadOnlyList<string> ClientCalls() =>
        typeof(TeamsData).Assembly.GetTypes().SelectMany(Constants).Where(v => FunctionNamePattern().IsMatch(v) && Prefixes().Contains(v[..v.IndexOf('-')]))
            .Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();

    [Fact]
    public void Every_function_the_client_calls_is_in_the_vocabulary_and_served()
    {
        FunctionRegistry registry = FunctionRegistry.CreateDefault();
        List<string> calls = ClientCalls().ToList();
        Assert.NotEmpty(calls);
        Assert.All(calls, name => Assert.Contains(name, Vocabulary()));
        Assert.All(calls.Where(n => !s_NotServedYet.Contains(n)), name => Assert.True(registry.Find(name) != null, "The backend does not serve " + name));
        Assert.All(s_NotServedYet, name => Assert.True(registry.Find(name) == null, name + " is served now: take it off the list of names not served yet"));
    }

    [Fact]
    public void Every_vocabulary_name_is_served_or_known_to_be_missing()
    {
        FunctionRegistry registry = FunctionRegistry.CreateDefault();
        Assert.All(Vocabulary().Where(n => !s_NotServedYet.Contains(n)), name => Assert.True(registry.Find(name) != null, "The backend does not serve " + name));
    }

    private static HashSet<string> Prefixes() => Vocabulary().Select(v => v[..v.IndexOf('-')]).ToHashSet(StringComparer.Ordinal);

    private static IEnumerable<string> Constants(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly)
            .Where(f => f is { IsLiteral: true } && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!);
}
