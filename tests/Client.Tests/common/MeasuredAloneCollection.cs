namespace Pitwall.Client.Tests.Common;

/// <summary>
/// Tests that count what one client's frames allocate run with no other test beside them: a neighbour's load slows
/// this client's real-time work (calls, timeouts) into the frames being counted.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class MeasuredAloneCollection
{
    public const string NAME = "Measured alone";
}
