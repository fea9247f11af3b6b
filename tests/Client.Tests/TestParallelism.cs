// Each test has its own loop, client context and log sinks, each class its own backend: classes run side by side.
// The few that change what the whole process shares (the environment, the text engine's fallback fonts, helpers
// outside any client) keep to collections that run alone. Most classes step frames as fast as replies come, so
// more threads than this only slow each end-to-end wait down on a shared machine.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerClass, DisableTestParallelization = false, MaxParallelThreads = 6)]
[assembly: Xunit.TestCollectionOrderer("Pitwall.Client.Tests.SlowFirstCollectionOrderer", "Pitwall.Client.Tests")]
