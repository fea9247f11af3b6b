namespace Pitwall.Client.Tests;

/// <summary>
/// Tests that change the process's environment (the locale variables the device language and the backend's country
/// lookup read) run alone, after the parallel ones: every client in the process would read the change.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class ProcessEnvironmentCollection
{
    public const string NAME = "Process environment";
}
