/*
 * Keeps each pushed clip already intersected with the one below it, so the top entry alone gives
 * the clip in force.
 */
namespace Pitwall.Engine;

/// <summary>Nested clips intersect; the renderers and hit-testing share this one rule.</summary>
public sealed class ClipStack
{
    private readonly Stack<Rect> m_Stack = new(8);
    private Rect m_Full;

    public ClipStack(Rect full) => m_Full = full;

    public Rect Current => m_Stack.Count > 0 ? m_Stack.Peek() : m_Full;

    public int Depth => m_Stack.Count;

    public void Reset(Rect full)
    {
        m_Full = full;
        m_Stack.Clear();
    }

    /// <summary>
    /// Stores the intersection, not the argument: spans 0..100 then 50..150 leave 50..100 in force
    /// until the matching Pop.
    /// </summary>
    public Rect Push(Rect rect)
    {
        Rect clipped = Current.Intersect(rect);
        m_Stack.Push(clipped);
        return clipped;
    }

    public Rect Pop()
    {
        if (m_Stack.Count == 0)
            throw new InvalidOperationException("Clip stack popped more than pushed.");
        m_Stack.Pop();
        return Current;
    }
}
