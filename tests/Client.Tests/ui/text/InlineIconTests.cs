/*
 * Checks that the pictures named in texts lead to real sprites. The constructor runs the client
 * for two frames, after which TextSpriteSet.Default must be the set registered on the loop;
 * Localisation.LoadData then gives it the emoji set as fallback. One test resolves icon tags by
 * name or index, the other resolves emoji by code point and loads the references in the emoji map.
 * Localisation is static, so Dispose resets it before closing the harness.
 */
using System.Text.RegularExpressions;
using Pitwall.Engine.Text;

namespace Pitwall.Client.Tests.Text;

/// <summary>The reward and currency icons the texts' sprite tags name, registered on the client's loop at start-up.</summary>
[Collection(TextStateCollection.NAME)]
public sealed class InlineIconTests : IDisposable
{
    private readonly ClientHarness m_H = new();

    public InlineIconTests() => m_H.Frames(2);

    public void Dispose()
    {
        Localisation.ResetForTests();
        m_H.Dispose();
    }

    [Fact]
    public void Every_icon_tag_of_the_game_finds_its_icon_and_the_numbered_tags_theirs()
    {
        TextSpriteSet icons = TextSpriteSet.Default;
        Assert.Same(m_H.Driver.Loop.Services.Get<TextSpriteSet>(), icons);
        var tags = new List<string>();
        // Tries reward types 0 to 39. A type may give an empty tag, which the filter below drops.
        for (int type = 0; type < 40; type++)
            tags.Add(UIConstants.GetIconForReward(type));
        tags.AddRange([UIConstants.CASH_ICON, UIConstants.ENERGY_ICON, UIConstants.XP_ICON, UIConstants.XP_LEVEL_ICON, UIConstants.GIFT_ICON,
            UIConstants.OVERTAKE_ICON, UIConstants.SPEED_ICON, UIConstants.RIVAL_SPEED_ICON, UIConstants.PITSTOP_POINTS_ICON, UIConstants.SEASON_PASS_MEDAL_ICON]);
        foreach (string tag in tags.Where(t => t.Length > 0))
        {
            Match name = Regex.Match(tag, "name=\"([^\"]+)\"");
            Match index = Regex.Match(tag, "index=(\\d+)");
            // A tag points to its sprite by name or by index, and the name is tried first. A tag
            // with neither makes int.Parse throw on the empty group, so it fails the test too.
            var sprite = name.Success ? icons.Get(name.Groups[1].Value) : icons.Get(int.Parse(index.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(sprite != null, tag + " draws nothing");
        }
        // Sprite names can carry a path, so only the part after the last slash is compared.
        Assert.Equal("TMPIcon_Defend", icons.Get(8)!.Name.Split('/')[^1]);
        Assert.Equal("TMPIcon_PerfectLap", icons.Get(9)!.Name.Split('/')[^1]);
    }

    [Fact]
    public void The_labels_sprite_set_falls_back_on_the_emoji_pictures_and_every_picture_of_the_map_is_drawn()
    {
        Localisation.LoadData();
        TextSpriteSet emoji = Assert.Single(TextSpriteSet.Default.Fallbacks);
        // Asked of the default set, so this lookup has to pass through the fallback; those below
        // ask the emoji set directly.
        Assert.Equal("EmojiThumbsUp", TextSpriteSet.Default.GetGlyph(0x1F44D)!.Name.Split('/')[^1]);
        Assert.Equal("EmojiChequeredFlag", emoji.GetGlyph(0x1F3C1)!.Name.Split('/')[^1]);
        // A single character wins over the face range it sits in; an unlisted emoji still gets a picture.
        Assert.Equal("EmojiJoy", emoji.GetGlyph(0x1F602)!.Name.Split('/')[^1]);
        Assert.Equal("EmojiSmile", emoji.GetGlyph(0x1F63A)!.Name.Split('/')[^1]);
        Assert.Equal("EmojiGeneric", emoji.GetGlyph(0x1F680)!.Name.Split('/')[^1]);
        // An ordinary letter must give null, or the generic picture for unlisted emoji would also
        // stand in for normal text.
        Assert.Null(emoji.GetGlyph('A'));

        string map = Pitwall.Client.UI.Text.TextServices.LoadResourceText(Localisation.m_AndroidEmojiSpriteAssetLocation)!;
        var missing = new List<string>();
        // Collects the references that do not load and asserts once afterwards, so a single run
        // names all the missing pictures.
        Localisation.ReadEmojiSet(map, reference =>
        {
            Pitwall.Engine.Sprite? sprite = Pitwall.Client.Teams.CosmeticArt.LoadSync(reference).Sprite;
            if (sprite == null)
                missing.Add(reference);
            return sprite;
        });
        Assert.Empty(missing);

        // A language change sets the fallback again rather than adding a second one.
        Localisation.SetCurrentLanguage(DeviceLanguage.French, true);
        Localisation.SetCurrentLanguage(DeviceLanguage.English, true);
        Assert.Same(emoji, Assert.Single(TextSpriteSet.Default.Fallbacks));
    }
}
