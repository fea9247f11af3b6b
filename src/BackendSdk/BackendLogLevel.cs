namespace Pitwall.BackendSdk;

/// <summary>How bad a line of the SDK's log is.</summary>
public enum BackendLogLevel
{
    Debug = 0,
    Warning = 1,
    Error = 2,
}
