using System.Diagnostics;

namespace Pitwall.Client.Application;

/// <summary>Base of the three app states; each keeps its own set-up step timers for the load report.</summary>
public abstract class AppState
{
    // Step timers run on the monotonic clock: a step across midnight must not come out negative.
    private readonly Dictionary<string, long> m_StepStarts = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, TimeSpan> m_SetupTimers = new(StringComparer.Ordinal);

    public string Name => GetType().Name;

    public IReadOnlyDictionary<string, TimeSpan> SetupTimers => m_SetupTimers;

    public virtual void OnStart()
    {
    }

    public virtual void OnEnter() => CrashReporter.SetUserMetadata("App State", Name);

    public virtual void OnExit()
    {
        // A step that never stopped reports how long it had run when the state was left.
        foreach ((string step, long start) in m_StepStarts)
            m_SetupTimers[step] = Stopwatch.GetElapsedTime(start);
        m_StepStarts.Clear();
        App.instance?.OnStateFinishLoading(Name, new Dictionary<string, TimeSpan>(m_SetupTimers, StringComparer.Ordinal));
        m_SetupTimers.Clear();
    }

    public virtual void OnUpdate()
    {
    }

    /// <summary>Starts a named step; a step is started once per entry of the state.</summary>
    public virtual void StartLoadTimer(string stepName)
    {
        if (m_StepStarts.ContainsKey(stepName) || m_SetupTimers.ContainsKey(stepName))
            return;
        m_StepStarts[stepName] = Stopwatch.GetTimestamp();
    }

    public virtual void StopLoadTimer(string stepName)
    {
        if (!m_StepStarts.Remove(stepName, out long start))
            return;
        m_SetupTimers[stepName] = Stopwatch.GetElapsedTime(start);
    }
}
