using Pitwall.Engine;

/// <summary>Stand-in for the race picture behind the roll screens; the race scene carries it on its root.</summary>
public class MatchRepresentation : Component
{
    public enum RepresentationMode
    {
        None = 0,
        Practice = 1,
        Simulator = 2,
    }

    public RepresentationMode m_Mode;

    public void SetMode(RepresentationMode mode) => m_Mode = mode;
}
