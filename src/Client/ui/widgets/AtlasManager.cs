using Pitwall.Engine;

namespace Pitwall.Client.UI.Widgets;

/// <summary>
/// The sprite sets built into the client (button shapes, driver heads, flags), looked up by name or by index. The flag
/// set follows the nationality table: entry i is country i, entry <c>Nationality.Country.Count</c> the unknown flag.
/// </summary>
public class AtlasManager
{
    public enum Atlas
    {
        ButtonsShapesDuelry = 0,
        DriverHeads = 1,
        Flags = 2,
        Count = 3,
    }

    public class SpriteList
    {
        public Sprite?[] sprites = [];
    }

    /// <summary>Where each set comes from when the scene gives none: the art sheet of that name.</summary>
    private static readonly string?[] s_ArtSheets = [null, "PlayerIcons", CosmeticArt.FLAGS_ATLAS];

    public SpriteList?[] spriteList = new SpriteList?[(int)Atlas.Count];
    private readonly Dictionary<string, Sprite>?[] m_Sprites = new Dictionary<string, Sprite>?[(int)Atlas.Count];

    public bool isStarted { get; private set; }

    /// <summary>Called when the app starts; the sets are read from their sheets on the first look-up, on the frame thread.</summary>
    public void OnStart()
    {
        isStarted = true;
        Array.Clear(m_Built);
    }

    // Each set is read from its sheet on its own first look-up: the hub looks up player icons, and the flag sheet
    // (18 MB of pixels) is then not decoded for it.
    private readonly bool[] m_Built = new bool[(int)Atlas.Count];

    private void Build(Atlas which)
    {
        if (!InRange(which) || m_Built[(int)which])
            return;
        int atlas = (int)which;
        m_Built[atlas] = true;
        if (spriteList[atlas] is not { sprites.Length: > 0 })
            spriteList[atlas] = LoadSheet(atlas);
        SpriteList? list = spriteList[atlas];
        if (list is not { sprites.Length: > 0 })
            return;
        var byName = new Dictionary<string, Sprite>(list.sprites.Length, StringComparer.Ordinal);
        foreach (Sprite? sprite in list.sprites)
            if (sprite != null)
                byName.TryAdd(sprite.Name, sprite);
        m_Sprites[atlas] = byName;
    }

    public Sprite? GetSprite(Atlas atlas, string? name)
    {
        Build(atlas);
        if (!InRange(atlas) || name == null || m_Sprites[(int)atlas] is not { } byName)
            return null;
        return byName.TryGetValue(name, out Sprite? sprite) ? sprite : null;
    }

    public List<Sprite>? GetSprites(Atlas atlas)
    {
        Build(atlas);
        return InRange(atlas) && m_Sprites[(int)atlas] is { } byName ? new List<Sprite>(byName.Values) : null;
    }

    public Sprite? GetSpriteByIndex(Atlas atlas, int index)
    {
        Build(atlas);
        if (!InRange(atlas) || spriteList[(int)atlas] is not { } list || index < 0 || index >= list.sprites.Length)
            return null;
        return list.sprites[index];
    }

    /// <summary>Every sprite of a set's art sheet in sheet order, without a started manager; none for a set with no sheet.</summary>
    public static List<Sprite>? GetSheetSprites(Atlas atlas) =>
        InRange(atlas) && s_ArtSheets[(int)atlas] is { } sheet ? CosmeticArt.GetSprites(sheet) : null;

    private static bool InRange(Atlas atlas) => atlas >= 0 && atlas <= Atlas.Flags;

    private static SpriteList? LoadSheet(int atlas)
    {
        string? sheet = s_ArtSheets[atlas];
        List<Sprite>? sprites = sheet == null ? null : CosmeticArt.GetSprites(sheet);
        if (sprites == null)
            return null;
        if (atlas != (int)Atlas.Flags)
            return new SpriteList { sprites = sprites.ToArray() };
        // The sheet keeps its unknown flag among the countries; the set wants it after the last country.
        int count = (int)Nationality.Country.Count;
        var flags = new Sprite?[count + 1];
        int next = 0;
        foreach (Sprite sprite in sprites)
        {
            if (sprite.Name == CosmeticsCatalogues.UNKNOWN_FLAG)
                flags[count] = sprite;
            else if (next < count)
                flags[next++] = sprite;
        }
        return new SpriteList { sprites = flags };
    }
}
