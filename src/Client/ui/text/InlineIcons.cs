using Pitwall.Engine;
using Pitwall.Engine.Text;

namespace Pitwall.Client.UI.Text;

/// <summary>
/// The currency and reward icons the texts' sprite tags name, drawn as vector art into the "Icons" atlas and put
/// on the loop at start-up, so every label draws them. Their order gives the numbered tags their icon.
/// </summary>
public static class InlineIcons
{
    public const string ATLAS = "Icons";

    /// <summary>Sheet order: the index tags point into it (8 is the defend shield, 9 the perfect lap).</summary>
    public static readonly string[] NAMES =
    [
        "TMPMoneyIcon", "TMPEnergyIcon", "TMPXPIcon", "TMPIcon_XPLvl", "TMPIcon_Gift", "TMPIcon_Overtake", "TMPIcon_Speed",
        "TMPIcon_QualifyingPoints", "TMPIcon_Defend", "TMPIcon_PerfectLap", "TMPIcon_PracticePoints", "TMPSeasonPassMedal",
    ];

    /// <summary>Loads the icons and gives the loop its sprite set; icons the atlas lacks are only logged.</summary>
    public static TextSpriteSet Register(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var set = new TextSpriteSet();
        foreach (string name in NAMES)
        {
            Sprite? sprite = CosmeticArt.LoadSync(ATLAS + "/" + name).Sprite;
            if (sprite == null)
            {
                Log.Warning("No inline icon " + name + ".", "Text");
                continue;
            }
            set.Add(name, sprite);
        }
        loop.Services.Set(set);
        return set;
    }
}
