using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Pitwall.Engine;
using Pitwall.Engine.Text;

namespace Pitwall.Client.UI.Text;

public static partial class Localisation
{
    /// <summary>The emoji pictures: a map of characters to sprites of the "Emoji" art atlas.</summary>
    public const string m_AndroidEmojiSpriteAssetLocation = "EmojiData_KRV/Android/EmojiTMP_AndroidSA";

    /// <summary>Held for the other phone platform's set; this one draws with the set above.</summary>
    public const string m_AppleEmojiSpriteAssetLocation = "EmojiData_KRV/Apple/EmojiTMP_AppleSA";

    // One emoji set per loop (its sprites are cut from that loop's textures), built at the first load and kept.
    private static readonly ConditionalWeakTable<GameLoop, TextSpriteSet> s_EmojiSets = new();

    private sealed class EmojiMap
    {
        public string Atlas { get; set; } = "";
        public List<EmojiGlyph> Glyphs { get; set; } = new();
    }

    private sealed class EmojiGlyph
    {
        public string Sprite { get; set; } = "";
        public List<string> Codepoints { get; set; } = new();
    }

    /// <summary>
    /// Gives the labels' default sprite set the emoji set as its only fallback, so an emoji that no font draws shows
    /// as a picture. Without a default set (no loop) or without the map, the set's fallbacks are left empty.
    /// </summary>
    static partial void UpdateEmojiSprites()
    {
        GameLoop? loop = GameLoop.Current;
        TextSpriteSet? defaults = loop?.Services.Get<TextSpriteSet>();
        if (loop == null || defaults == null)
            return;
        defaults.Fallbacks.Clear();
        if (!s_EmojiSets.TryGetValue(loop, out TextSpriteSet? emoji))
        {
            string? json = TextServices.LoadResourceText(m_AndroidEmojiSpriteAssetLocation);
            if (json == null)
                return;
            emoji = ReadEmojiSet(json, reference => CosmeticArt.LoadSync(reference).Sprite);
            if (emoji == null)
                return;
            s_EmojiSets.AddOrUpdate(loop, emoji);
        }
        defaults.Fallbacks.Add(emoji);
    }

    /// <summary>
    /// Builds the emoji set from its map ("Atlas", then "Glyphs": a sprite and its codepoints, hex, single or
    /// "first-last"). Single characters win over ranges, and earlier ranges over later ones. A map that cannot be
    /// read gives no set; a sprite the atlas lacks or a codepoint that is not hex is logged and left out.
    /// </summary>
    internal static TextSpriteSet? ReadEmojiSet(string json, Func<string, Sprite?> loadSprite)
    {
        EmojiMap? map;
        try
        {
            map = JsonSerializer.Deserialize<EmojiMap>(json);
        }
        catch (JsonException ex)
        {
            Pitwall.Engine.Log.Error("Emoji map " + m_AndroidEmojiSpriteAssetLocation + " not loaded: " + ex.Message, LOG_CATEGORY);
            return null;
        }
        if (map == null)
            return null;
        var set = new TextSpriteSet();
        foreach (EmojiGlyph glyph in map.Glyphs)
        {
            Sprite? sprite = loadSprite(map.Atlas + "/" + glyph.Sprite);
            if (sprite == null)
            {
                Pitwall.Engine.Log.Warning("No emoji picture " + glyph.Sprite + ".", LOG_CATEGORY);
                continue;
            }
            set.Add(glyph.Sprite, sprite);
            foreach (string codepoints in glyph.Codepoints)
            {
                int dash = codepoints.IndexOf('-', StringComparison.Ordinal);
                if (dash < 0 && TryHex(codepoints, out int single))
                    set.AddGlyph(single, sprite);
                else if (dash > 0 && TryHex(codepoints[..dash], out int first) && TryHex(codepoints[(dash + 1)..], out int last) && first <= last)
                    set.AddGlyphRange(first, last, sprite);
                else
                    Pitwall.Engine.Log.Warning("Emoji codepoints \"" + codepoints + "\" of " + glyph.Sprite + " not read.", LOG_CATEGORY);
            }
        }
        return set;
    }

    private static bool TryHex(string text, out int codepoint) =>
        int.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out codepoint) && codepoint is >= 0 and <= 0x10FFFF;
}
