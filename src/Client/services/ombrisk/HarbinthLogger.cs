/*
 * Passes a line through its level's switch, then to the device log under one tag, then to that
 * level's listeners. Listeners run on the calling thread and get the line even when LogToDevice is
 * off.
 */
using Pitwall.Engine;

namespace Pitwall.Client.Services.Ombrisk;

/// <summary>The analytics library's logger: three level switches, a verbose switch, the device log and listeners.</summary>
public sealed class HarbinthLogger
{
    public const string TAG = "Harbinth";

    public volatile bool LogErrors = true;
    public volatile bool LogWarnings = true;
    public volatile bool LogInfo = true;
    public volatile bool LogToDevice = true;
    public volatile bool ShowVerboseLogs;

    public event Action<string>? OnLogErrorReceived;
    public event Action<string>? OnLogWarningReceived;
    public event Action<string>? OnLogInfoReceived;

    public void Info(string line, bool isVerbose = false)
    {
        // A verbose line needs both ShowVerboseLogs and LogInfo. With the default switches a
        // verbose call goes nowhere, while a plain one passes.
        if ((isVerbose && !ShowVerboseLogs) || !LogInfo)
            return;
        if (LogToDevice)
            Log.Info(line, TAG);
        OnLogInfoReceived?.Invoke(line);
    }

    public void Warning(string line)
    {
        if (!LogWarnings)
            return;
        if (LogToDevice)
            Log.Warning(line, TAG);
        OnLogWarningReceived?.Invoke(line);
    }

    public void Error(string line)
    {
        if (!LogErrors)
            return;
        if (LogToDevice)
            Log.Error(line, TAG);
        OnLogErrorReceived?.Invoke(line);
    }
}
