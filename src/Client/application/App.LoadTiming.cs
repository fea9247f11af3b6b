/*
 * Measures how long start-up takes, in total and per app state. The constructor creates the
 * watches, Awake starts the general and game-load ones, and each state reports its start and
 * finish by name. StopLoadingWatches closes the measurement, optionally sends it, and empties the
 * per-state records. A reload stops it without an event and starts the game-load watch again.
 */
using System.Diagnostics;

namespace Pitwall.Client.Application;

/// <summary>Start-up load timing: one stopwatch for the whole load, one per app state, and the states' step timers.</summary>
public partial class App
{
    public const string TOTAL_LOAD_TIME = "total_load_time";

    /// <summary>
    /// Set by CreateLoadTiming in the constructor; the null! holds only because nothing reads these
    /// fields before that.
    /// </summary>
    private Stopwatch m_GameLoadStopwatch = null!;
    private Stopwatch m_GeneralStopwatch = null!;
    private Dictionary<string, Stopwatch> m_AppStateLoadStopwatches = null!;
    private Dictionary<string, IReadOnlyDictionary<string, TimeSpan>> m_AppStateLoadSubEvents = null!;

    public bool isGameLoadStopwatchRunning => m_GameLoadStopwatch.IsRunning;

    public TimeSpan gameLoadElapsed => m_GameLoadStopwatch.Elapsed;

    private void CreateLoadTiming()
    {
        m_GameLoadStopwatch = new Stopwatch();
        m_GeneralStopwatch = new Stopwatch();
        m_AppStateLoadStopwatches = new Dictionary<string, Stopwatch>(StringComparer.Ordinal);
        m_AppStateLoadSubEvents = new Dictionary<string, IReadOnlyDictionary<string, TimeSpan>>(StringComparer.Ordinal);
    }

    private void StartWakeStopwatches()
    {
        m_GeneralStopwatch.Start();
        StartGameLoadStopwatch();
    }

    public void StartGameLoadStopwatch()
    {
        if (!m_GameLoadStopwatch.IsRunning)
            m_GameLoadStopwatch.Start();
    }

    public void OnStateStartLoading(string stateName)
    {
        // The first start wins: a state entered again keeps its earlier watch until
        // StopLoadingWatches clears the records.
        if (m_AppStateLoadStopwatches.ContainsKey(stateName))
            return;
        m_AppStateLoadStopwatches[stateName] = Stopwatch.StartNew();
    }

    public void OnStateFinishLoading(string stateName, IReadOnlyDictionary<string, TimeSpan> timers)
    {
        // A finish without a recorded start is dropped together with its step timers.
        if (!m_AppStateLoadStopwatches.TryGetValue(stateName, out Stopwatch? watch))
            return;
        watch.Stop();
        if (timers.Count > 0)
            m_AppStateLoadSubEvents[stateName] = timers;
    }

    /// <summary>Ends the measurement once: with the flag, the game-load event is sent (with an error message when given).</summary>
    public void StopLoadingWatches(bool sendEvent, string? errorMessage)
    {
        // The running game-load watch is the guard: a second call returns here, so the event is
        // not sent twice for one measurement.
        if (!m_GameLoadStopwatch.IsRunning)
            return;
        foreach (Stopwatch watch in m_AppStateLoadStopwatches.Values)
            watch.Stop();
        m_GameLoadStopwatch.Stop();
        // The total travels in the same dictionary as the states, so it must be added before the
        // copy below, and no state may use this key.
        m_AppStateLoadStopwatches[TOTAL_LOAD_TIME] = m_GameLoadStopwatch;
        if (sendEvent)
        {
            // Elapsed times and steps are copied because both source dictionaries are cleared
            // right after sending.
            var stopwatches = m_AppStateLoadStopwatches.ToDictionary(p => p.Key, p => p.Value.Elapsed, StringComparer.Ordinal);
            var steps = new Dictionary<string, IReadOnlyDictionary<string, TimeSpan>>(m_AppStateLoadSubEvents, StringComparer.Ordinal);
            analytics.firebase?.SendGameLoadEvent(stopwatches, steps, errorMessage);
        }
        m_AppStateLoadStopwatches.Clear();
        m_AppStateLoadSubEvents.Clear();
    }

    public void StopStopwatch()
    {
        m_GeneralStopwatch.Stop();
        Pitwall.Engine.Log.Info($"<color=cyan>Startup Time: {m_GeneralStopwatch.Elapsed.TotalSeconds}</color>", "App");
    }

    public void LogTime(string text)
    {
        // Stop keeps the accumulated time and Start resumes from it: after a log at 2.5 seconds,
        // counting goes on from 2.5.
        m_GeneralStopwatch.Stop();
        Pitwall.Engine.Log.Info($"<color=cyan>{text} | Timestamp: {m_GeneralStopwatch.Elapsed.TotalSeconds}</color>", "App");
        m_GeneralStopwatch.Start();
    }
}
