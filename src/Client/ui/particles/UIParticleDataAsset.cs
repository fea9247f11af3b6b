namespace Pitwall.Client.UI.Particles;

/// <summary>The particle settings, one entry per <see cref="UIParticleType"/> below Count.</summary>
public class UIParticleDataAsset
{
    public UIParticleData[] Data = CreateDefault();

    public static UIParticleData[] CreateDefault()
    {
        var data = new UIParticleData[(int)UIParticleType.Count];
        for (int i = 0; i < data.Length; i++)
            data[i] = new UIParticleData { Type = (UIParticleType)i };
        return data;
    }
}
