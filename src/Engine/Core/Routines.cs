using System.Collections;

namespace Pitwall.Engine;

/// <summary>Something a routine can yield to wait on; polled once a frame.</summary>
/// <remarks>The wait's state (a deadline) lives in the routine, so one instance may be cached and yielded by many routines.</remarks>
public abstract class YieldInstruction
{
    /// <summary>Called each time a routine yields this instruction; returns the state that routine keeps for it.</summary>
    internal virtual double Begin(GameLoop loop) => 0;

    /// <summary>True while the routine must keep waiting.</summary>
    internal abstract bool KeepWaiting(GameLoop loop, double state);
}

/// <summary>Waits the given seconds of scaled time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;

    internal override double Begin(GameLoop loop) => loop.Time.TimeSinceStart + Seconds;

    internal override bool KeepWaiting(GameLoop loop, double until) => loop.Time.TimeSinceStart < until - 1e-9;
}

/// <summary>Waits the given seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;

    internal override double Begin(GameLoop loop) => loop.Time.UnscaledTime + Seconds;

    internal override bool KeepWaiting(GameLoop loop, double until) => loop.Time.UnscaledTime < until - 1e-9;
}

/// <summary>Waits a number of frames.</summary>
public sealed class WaitForFrames(int frames) : YieldInstruction
{
    public int Frames { get; } = frames;

    internal override double Begin(GameLoop loop) => loop.Time.FrameCount + Math.Max(1, Frames);

    internal override bool KeepWaiting(GameLoop loop, double until) => loop.Time.FrameCount < until;
}

/// <summary>Waits until the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(GameLoop loop, double state) => !condition();
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(GameLoop loop, double state) => condition();
}

/// <summary>Waits for a task to finish (in any state).</summary>
public sealed class WaitForTask(Task task) : YieldInstruction
{
    internal override bool KeepWaiting(GameLoop loop, double state) => !task.IsCompleted;
}

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Routine : YieldInstruction
{
    private readonly Stack<IEnumerator> m_Stack = new(4);
    private YieldInstruction? m_Waiting;
    private double m_WaitState;
    private Task? m_WaitTask;

    internal Routine(object owner, IEnumerator body)
    {
        Owner = owner;
        m_Stack.Push(body);
    }

    /// <summary>The component or object whose life bounds this routine.</summary>
    public object Owner { get; }

    public bool IsDone { get; private set; }

    internal override bool KeepWaiting(GameLoop loop, double state) => !IsDone;

    internal void Stop()
    {
        IsDone = true;
        m_Stack.Clear();
        m_Waiting = null;
        m_WaitTask = null;
    }

    /// <summary>Advances the routine if what it waits on is over; false once it has finished.</summary>
    internal bool Step(GameLoop loop)
    {
        if (IsDone)
            return false;
        if (m_WaitTask != null)
        {
            if (!m_WaitTask.IsCompleted)
                return true;
            m_WaitTask = null;
        }
        if (m_Waiting != null)
        {
            if (m_Waiting.KeepWaiting(loop, m_WaitState))
                return true;
            m_Waiting = null;
        }

        // Nested routines run inline, so a chain of them advances within one frame as far as it can.
        while (m_Stack.Count > 0)
        {
            IEnumerator top = m_Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                GameLoop.ReportCaught(null, ex, "A routine threw and was stopped", "Routine");
                Stop();
                return false;
            }

            if (IsDone)
                return false;
            if (!moved)
            {
                m_Stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    return true;
                case IEnumerator nested:
                    m_Stack.Push(nested);
                    continue;
                case Task task:
                    // A finished task still costs one frame, like any yield.
                    m_WaitTask = task;
                    return true;
                case YieldInstruction instruction:
                    double state = instruction.Begin(loop);
                    if (!instruction.KeepWaiting(loop, state))
                        return true;
                    m_Waiting = instruction;
                    m_WaitState = state;
                    return true;
                default:
                    // Anything else is treated as "next frame", like null.
                    return true;
            }
        }

        IsDone = true;
        return false;
    }
}

/// <summary>The loop's running routines, stepped once a frame after the updates.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> m_Routines = new(256);
    private readonly List<Routine> m_Started = new(32);
    private bool m_Stepping;

    public int Count => m_Routines.Count + m_Started.Count;

    internal Routine Start(GameLoop loop, object owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        // A routine runs to its first yield at once, as callers expect.
        if (!routine.Step(loop))
            return routine;
        if (m_Stepping)
            m_Started.Add(routine);
        else
            m_Routines.Add(routine);
        return routine;
    }

    internal void StopAll(object owner)
    {
        foreach (Routine r in m_Routines)
            if (ReferenceEquals(r.Owner, owner))
                r.Stop();
        foreach (Routine r in m_Started)
            if (ReferenceEquals(r.Owner, owner))
                r.Stop();
    }

    internal void StepAll(GameLoop loop)
    {
        m_Stepping = true;
        try
        {
            int write = 0;
            for (int i = 0; i < m_Routines.Count; i++)
            {
                Routine r = m_Routines[i];
                if (r.Step(loop))
                    m_Routines[write++] = r;
            }
            m_Routines.RemoveRange(write, m_Routines.Count - write);
        }
        finally
        {
            m_Stepping = false;
        }
        if (m_Started.Count > 0)
        {
            foreach (Routine r in m_Started)
                if (!r.IsDone)
                    m_Routines.Add(r);
            m_Started.Clear();
        }
    }
}
