using System.Text.RegularExpressions;
using Pitwall.Engine.Text;

namespace Pitwall.Client.Tests.Text;

/// <summary>The reward and currency icons the texts' sprite tags name, registered on the client's loop at start-up.</summary>
public sealed class InlineIconTests : IDisposable
{
    private readonly ClientHarness m_H = new();

    public InlineIconTests() => m_H.Frames(2);

    public void Dispose() => m_H.Dispose();

    [Fact]
    public void Every_icon_tag_of_the_game_finds_its_icon_and_the_numbered_tags_theirs()
    {
        TextSpriteSet icons = TextSpriteSet.Default;
        Assert.Same(m_H.Driver.Loop.Services.Get<TextSpriteSet>(), icons);
        var tags = new List<string>();
        for (int type = 0; type < 40; type++)
            tags.Add(UIConstants.GetIconForReward(type));
        tags.AddRange([UIConstants.CASH_ICON, UIConstants.ENERGY_ICON, UIConstants.XP_ICON, UIConstants.XP_LEVEL_ICON, UIConstants.GIFT_ICON,
            UIConstants.OVERTAKE_ICON, UIConstants.SPEED_ICON, UIConstants.RIVAL_SPEED_ICON, UIConstants.PITSTOP_POINTS_ICON, UIConstants.SEASON_PASS_MEDAL_ICON]);
        foreach (string tag in tags.Where(t => t.Length > 0))
        {
            Match name = Regex.Match(tag, "name=\"([^\"]+)\"");
            Match index = Regex.Match(tag, "index=(\\d+)");
            var sprite = name.Success ? icons.Get(name.Groups[1].Value) : icons.Get(int.Parse(index.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(sprite != null, tag + " draws nothing");
        }
        Assert.Equal("TMPIcon_Defend", icons.Get(8)!.Name.Split('/')[^1]);
        Assert.Equal("TMPIcon_PerfectLap", icons.Get(9)!.Name.Split('/')[^1]);
    }
}
