/*
 * Plays child tweens and callbacks from one clock by overriding the step where a tween writes its
 * value. Adding an entry fixes its start and stretches Duration, which the base class uses to turn
 * time into progress. ApplyEased turns that progress back into seconds and passes each child its
 * own share through ApplyAt.
 */
namespace Pitwall.Engine.Tweening;

/// <summary>Tweens and callbacks on one timeline: appended one after another, joined to the last, or inserted at a time.</summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> m_Entries = new();
    /// <summary>
    /// Where Join places a tween; callbacks and intervals leave it alone.
    /// </summary>
    private float m_LastStart;

    internal Sequence() : base(0, null) => SetEase(Tweening.Ease.Linear);

    private sealed class Entry
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
        public bool Done;
        /// <summary>
        /// Worked out on each read, but Duration takes it only when the tween is added, so set
        /// delay and loops first. An endless tween counts only its delay.
        /// </summary>
        public float Length => Tween == null ? 0 : Tween.Delay + (Tween.Loops < 0 ? 0 : Tween.Duration * Tween.Loops);
    }

    /// <summary>Plays the tween after everything added so far.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Plays the tween together with the last appended or inserted one.</summary>
    public Sequence Join(Tween tween) => InsertAt(m_LastStart, tween, keepLast: true);

    /// <summary>Plays the tween at a time from the sequence's start.</summary>
    public Sequence Insert(float atTime, Tween tween) => InsertAt(atTime, tween, keepLast: false);

    public Sequence AppendInterval(float seconds)
    {
        Duration += MathF.Max(0, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float atTime, Action callback)
    {
        m_Entries.Add(new Entry { Start = atTime, Callback = callback });
        Duration = MathF.Max(Duration, atTime);
        return this;
    }

    private Sequence InsertAt(float at, Tween tween, bool keepLast)
    {
        tween.InSequence = true;
        var e = new Entry { Start = MathF.Max(0, at), Tween = tween };
        m_Entries.Add(e);
        if (!keepLast)
            m_LastStart = e.Start;
        // Insert or Join may end before the present end, which must not shrink.
        Duration = MathF.Max(Duration, e.Start + e.Length);
        return this;
    }

    protected override void ApplyEased(float eased, float time)
    {
        // An ease other than linear therefore warps the children's clock too.
        float local = eased * Duration;
        if (time > 0 && local <= 0.0001f && CompletedLoops > 0)
            foreach (Entry e in m_Entries)
                e.Done = false;
        foreach (Entry e in m_Entries)
        {
            // Finished tweens get past this test, so a yoyo loop running backwards can apply them
            // again.
            if (local < e.Start || e.Done && e.Tween == null)
                continue;
            if (e.Callback != null)
            {
                // Set before the call, so a callback that throws is not retried on the next step.
                e.Done = true;
                try
                {
                    e.Callback();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "A sequence callback threw", "Tween");
                }
                continue;
            }
            Tween t = e.Tween!;
            // ApplyAt expects time without the delay: start 1, delay 0.2 and local 1.5 give 0.3.
            float into = local - e.Start - t.Delay;
            if (into < 0)
                continue;
            float length = e.Length - t.Delay;
            if (into >= length)
            {
                if (!e.Done)
                {
                    e.Done = true;
                    // Writes the end value even if the child was already killed, when Kill returns
                    // at once; otherwise Kill also runs its completion callbacks.
                    t.ApplyAt(length);
                    t.Kill(complete: true);
                }
                continue;
            }
            t.ApplyAt(into);
        }
    }
}
