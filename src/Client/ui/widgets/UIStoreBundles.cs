using Pitwall.Engine;

namespace Pitwall.Client.UI.Widgets;

/// <summary>The colours and art of each store bundle, one entry per bundle type in type order; loaded by the key "UIStoreBundles".</summary>
public class UIStoreBundles
{
    public const string KEY = "UIStoreBundles";

    public enum BundleType
    {
        Defender = 0,
        ReadySetGo = 1,
        ComeOutFighting = 2,
        OnePlusOneBundle = 3,
        SimulatorBundle1 = 4,
        SimulatorBundle2 = 5,
        SimulatorBundle3 = 6,
        SimulatorBundle4 = 7,
        TokensOffer = 8,
        TokensOffer2 = 9,
        EnergyOffer = 10,
        StarterPack = 11,
        ConsecutiveDeal = 12,
    }

    public class StoreBundleCosmetics
    {
        /// <summary>The store item id of the bundle.</summary>
        public string ID = "";
        public UIColourGradient Gradient = new();
        public Color LightColour = Color.White;
        public Color MediumColour = Color.White;
        public Color DarkColour = Color.White;
        public Color TextColour = Color.White;
        public string BundleImage = "";
        /// <summary>Drawn as two offers side by side.</summary>
        public bool DoubleBundle;
    }

    public List<StoreBundleCosmetics> StoreBundlesCosmetics = new();

    /// <summary>The entry of a bundle type; null (logged) when the list is shorter, rather than failing the store screen.</summary>
    public StoreBundleCosmetics? GetBundleUIData(BundleType type)
    {
        int i = (int)type;
        if (i >= 0 && i < StoreBundlesCosmetics.Count)
            return StoreBundlesCosmetics[i];
        Log.Warning("No store bundle look for " + type + ".", "UI");
        return null;
    }

    /// <summary>The first entry with the store item id (ordinal); null when absent.</summary>
    public StoreBundleCosmetics? GetBundleUIData(string id)
    {
        foreach (StoreBundleCosmetics b in StoreBundlesCosmetics)
            if (string.Equals(b.ID, id, StringComparison.Ordinal))
                return b;
        return null;
    }

    /// <summary>The type of the first entry with the id; <see cref="BundleType.Defender"/> when none has it.</summary>
    public BundleType GetBundleType(string id)
    {
        for (int i = 0; i < StoreBundlesCosmetics.Count; i++)
            if (string.Equals(StoreBundlesCosmetics[i].ID, id, StringComparison.Ordinal))
                return (BundleType)i;
        return BundleType.Defender;
    }

    public static void Load(Action<UIStoreBundles?> onLoaded) => UILookupAssets.LoadByKey(KEY, onLoaded);
}
