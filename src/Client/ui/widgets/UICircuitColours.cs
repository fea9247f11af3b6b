using Pitwall.Client.UI;
using Pitwall.Engine;

/// <summary>The colours and art of each cup type; loaded by the key "UICircuitColours".</summary>
public class UICircuitColours
{
    public const string KEY = "UICircuitColours";

    public class CircuitColour
    {
        public CupsBalanceData.CupType Cup = CupsBalanceData.CupType.Count;
        public Color FontColour = Color.White;
        public Color RaceColourLight = Color.White;
        public Color RaceColourMedium = Color.White;
        public Color RaceColourDark = Color.White;
        public UIColourGradient RaceGradient = new();
        /// <summary>Asset key of the slim race picture, loaded on demand.</summary>
        public string RaceImageSlim = "";
        public string EventSprite = "";
    }

    public List<CircuitColour> CircuitColours = new();

    /// <summary>The first entry of the cup type; null when there is none (the caller decides the fallback).</summary>
    public CircuitColour? GetCircuitColour(CupsBalanceData.CupType cup)
    {
        foreach (CircuitColour c in CircuitColours)
            if (c.Cup == cup)
                return c;
        return null;
    }

    public static void Load(Action<UICircuitColours?> onLoaded) => UILookupAssets.LoadByKey(KEY, onLoaded);
}
