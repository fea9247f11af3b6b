// Each test has its own loop, client context and log sinks, each class its own backend: classes run side by side.
// The few that change what the whole process shares (the environment, the text engine's fallback fonts, helpers
// outside any client) keep to collections that run alone.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
