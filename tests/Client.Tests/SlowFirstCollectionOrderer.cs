using Xunit.Abstractions;
using Xunit.Sdk;

namespace Pitwall.Client.Tests;

/// <summary>
/// Starts the long classes first: the end-to-end runs and the window's drawings take many seconds each, and one
/// begun last would keep the whole run waiting on it alone.
/// </summary>
public sealed class SlowFirstCollectionOrderer : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(Rank).ThenBy(c => c.DisplayName, StringComparer.Ordinal);

    private static int Rank(ITestCollection collection)
    {
        // The window's classes run one after another: the longest chain of all.
        string name = collection.DisplayName;
        if (name == UI.ClientWindowCollection.NAME)
            return 0;
        return name.Contains("EndToEnd", StringComparison.Ordinal) ? 1 : 2;
    }
}
