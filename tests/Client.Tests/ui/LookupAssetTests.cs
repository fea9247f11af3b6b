/*
 * Checks the JSON look-up assets that give store bundles and rewards their looks, both the shipped
 * files and small inline samples. Shipped reads a file from the test output's assets folder and
 * hands it to the same UILookupAssets.Parse that the samples use. The samples pin down the
 * matching rules and what broken text gives.
 */
using Pitwall.Engine;

namespace Pitwall.Client.Tests.UI;

public class LookupAssetTests
{
    private static T Shipped<T>(string key) where T : class =>
        UILookupAssets.Parse<T>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "UI", key + ".json")), key)!;

    [Fact]
    public void The_shipped_assets_have_a_look_for_every_bundle_type_and_the_icon_rewards()
    {
        var bundles = Shipped<UIStoreBundles>(UIStoreBundles.KEY);
        foreach (UIStoreBundles.BundleType type in Enum.GetValues<UIStoreBundles.BundleType>())
        {
            // A round trip from type to look to ID and back. Since an ID takes the first match,
            // two bundles sharing an ID would fail here for the later one.
            UIStoreBundles.StoreBundleCosmetics look = bundles.GetBundleUIData(type)!;
            Assert.Equal(type, bundles.GetBundleType(look.ID));
            Assert.Same(look, bundles.GetBundleUIData(look.ID));
        }

        var rewards = Shipped<UIRewards>(UIRewards.KEY);
        foreach (RewardType type in new[] { RewardType.HC, RewardType.Energy, RewardType.XP, RewardType.Speed })
            Assert.NotEmpty(rewards.GetRewardUIData(type)!.Sprite);
    }

    [Fact]
    public void Look_ups_take_the_first_match_and_an_unknown_id_falls_back_to_the_first_bundle_type()
    {
        var rewards = UILookupAssets.Parse<UIRewards>("""{ "RewardsData": [ { "Type": "HC", "Sprite": "first", "Size": [10, 20] }, { "Type": "HC", "Sprite": "second" } ] }""", "test")!;
        Assert.Equal("first", rewards.GetRewardUIData(RewardType.HC)!.Sprite);
        Assert.Equal(new System.Numerics.Vector2(10, 20), rewards.GetRewardUIData(RewardType.HC)!.Size);
        // A reward type without an entry gives null, unlike an unknown bundle ID below, which
        // still gives a type.
        Assert.Null(rewards.GetRewardUIData(RewardType.Battery));

        var bundles = UILookupAssets.Parse<UIStoreBundles>("""{ "StoreBundlesCosmetics": [ { "ID": "a", "TextColour": "#102030" }, { "ID": "b" } ] }""", "test")!;
        Assert.Equal(UIStoreBundles.BundleType.Defender, bundles.GetBundleType("nope"));
        // The type follows the position in the list: "b" is the second entry and gives the second
        // look's type.
        Assert.Equal(UIStoreBundles.BundleType.ReadySetGo, bundles.GetBundleType("b"));
        // IDs are matched with their case, so "B" does not find "b".
        Assert.Null(bundles.GetBundleUIData("B"));
        Assert.Equal(new Color(0x10, 0x20, 0x30), bundles.GetBundleUIData("a")!.TextColour);
        Assert.Null(bundles.GetBundleUIData(UIStoreBundles.BundleType.ConsecutiveDeal));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ \"StoreBundlesCosmetics\": [ { \"TextColour\": \"purple\" } ] }")]
    [InlineData("{ \"RewardsData\": [ { \"Type\": \"NoSuchReward\" } ] }")]
    [InlineData("not json")]
    public void A_missing_or_broken_asset_reads_as_none(string json)
    {
        using var expectedLog = LogAssert.Expect("is not valid");
        // Null and an object with an empty list both count as none, because JSON meant for one
        // asset may still parse as the other without filling its list.
        Assert.Null(UILookupAssets.Parse<UIStoreBundles>(json, "test") is { StoreBundlesCosmetics.Count: > 0 } ? "read" : null);
        Assert.Null(UILookupAssets.Parse<UIRewards>(json, "test") is { RewardsData.Count: > 0 } ? "read" : null);
    }
}
