/*
 * Keeps one runner per game loop and steps its tweens from Run. Add puts a new tween into the main
 * list, or into a waiting list while Run is walking the main one; Run merges the two at its end.
 * KillTarget searches both lists but removes nothing itself, leaving that to Run's compaction.
 */
using System.Runtime.CompilerServices;

namespace Pitwall.Engine.Tweening;

/// <summary>Advances a loop's tweens once a frame, after UI events and before component updates.</summary>
public sealed class TweenRunner : IFrameSystem
{
    /// <summary>
    /// Keys are held weakly, so an entry here does not keep its loop alive.
    /// </summary>
    private static readonly ConditionalWeakTable<GameLoop, TweenRunner> s_Runners = new();

    private readonly List<Tween> m_Tweens = new(64);
    private readonly List<Tween> m_Added = new(16);
    private bool m_Running;

    /// <summary>Tweens alive in this loop.</summary>
    public int Count => m_Tweens.Count + m_Added.Count;

    public static TweenRunner For(GameLoop loop)
    {
        lock (s_Runners)
        {
            if (!s_Runners.TryGetValue(loop, out TweenRunner? r))
            {
                r = new TweenRunner();
                s_Runners.Add(loop, r);
                loop.AddSystem(FrameStage.Events, r, order: 0);
            }
            return r;
        }
    }

    internal static T Add<T>(T tween) where T : Tween
    {
        GameLoop loop = GameLoop.Current ?? throw new InvalidOperationException("Tweens need a running game loop.");
        TweenRunner r = For(loop);
        // A tween created while Run advances others waits, so its first step comes on the next
        // Run.
        if (r.m_Running)
            r.m_Added.Add(tween);
        else
            r.m_Tweens.Add(tween);
        return tween;
    }

    internal static int KillTarget(object target, bool complete)
    {
        GameLoop? loop = GameLoop.Current;
        if (loop == null)
            return 0;
        TweenRunner r = For(loop);
        int n = 0;
        // Iterates over a copy, so a tween added during Kill cannot break the enumeration.
        foreach (Tween t in r.m_Tweens.Concat(r.m_Added).ToArray())
        {
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    public void Run(GameLoop loop)
    {
        float dt = loop.Time.DeltaTime, udt = loop.Time.UnscaledDeltaTime;
        m_Running = true;
        try
        {
            // Survivors slide down over dropped entries in order: if the second of three ends,
            // write reaches 2 and one trailing slot is removed.
            int write = 0;
            for (int i = 0; i < m_Tweens.Count; i++)
            {
                Tween t = m_Tweens[i];
                // A tween inside a sequence leaves this list without being advanced here.
                if (t.InSequence || !t.IsActive)
                    continue;
                if (t.Advance(t.IgnoreTimeScale ? udt : dt))
                    m_Tweens[write++] = t;
            }
            m_Tweens.RemoveRange(write, m_Tweens.Count - write);
        }
        finally
        {
            m_Running = false;
        }
        if (m_Added.Count > 0)
        {
            m_Tweens.AddRange(m_Added);
            m_Added.Clear();
        }
    }
}
