using Pitwall.Engine;

/// <summary>The look of each cup type (asset "UICircuitColours").</summary>
public class UICircuitColours
{
    public class CircuitColour
    {
        /// <summary>The cup type this look is for.</summary>
        public int Cup;
        public Color PrimaryColour = Color.White;
        public Color SecondaryColour = Color.White;
    }

    public List<CircuitColour> CircuitColours = new();

    /// <summary>The first look of the cup type; none when there is none.</summary>
    public CircuitColour? GetCircuitColour(int cup) => CircuitColours.Find(c => c.Cup == cup);
}
