using Pitwall.Engine;

namespace Pitwall.Client.Teams;

/// <summary>The look of each cup type, and of championship races under the value 4 (asset "UICircuitColours").</summary>
public class UICircuitColours
{
    public class CircuitColour
    {
        /// <summary>The cup type this look is for (<see cref="CupsBalanceData.CupType"/>; 4 for championship races).</summary>
        public int Cup = (int)CupsBalanceData.CupType.Count;
        public Color FontColour = Color.White;
        public Color RaceColourLight = Color.White;
        public Color RaceColourMedium = Color.White;
        public Color RaceColourDark = Color.White;
        public UIColourGradient RaceGradient = new();
        /// <summary>Asset reference of the slim race picture, loaded when a race card shows it.</summary>
        public string RaceImageSlim = "";
        /// <summary>Sprite reference of the event-type icon.</summary>
        public string EventSprite = "";
    }

    public List<CircuitColour> CircuitColours = new();

    /// <summary>The first look of the cup type; none when there is none.</summary>
    public CircuitColour? GetCircuitColour(int cup) => CircuitColours.Find(c => c.Cup == cup);
}
