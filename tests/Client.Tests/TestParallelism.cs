// The error-log guard and the log captures listen to the one process-wide log, so a line one test logs fails
// another running beside it. Until log lines are told apart by the client that logged them, the client tests run
// one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
