namespace Pitwall.Client.UI.Particles;

/// <summary>The particle settings, one entry per <see cref="UIParticleType"/> below Count.</summary>
public class UIParticleDataAsset
{
    public UIParticleData[] Data = CreateDefault();

    public static UIParticleData[] CreateDefault()
    {
        var data = new UIParticleData[(int)UIParticleType.Count];
        for (int i = 0; i < data.Length; i++)
            data[i] = new UIParticleData { Type = (UIParticleType)i, Colour = ColourOf((UIParticleType)i) };
        return data;
    }

    // No particle sprites ship: each kind flies as a dot in the colour its counter wears in the top bar.
    private static Pitwall.Engine.Color ColourOf(UIParticleType type) => type switch
    {
        UIParticleType.HardCurrency => Theme.Money,
        UIParticleType.XP => Theme.XP,
        UIParticleType.Energy or UIParticleType.Defend => Theme.Accent2,
        UIParticleType.Speed => Theme.Accent,
        _ => Pitwall.Engine.Color.White,
    };
}
