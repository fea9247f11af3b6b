using Pitwall.Engine;

namespace Pitwall.Client.UI.Widgets;

/// <summary>Shared presentation constants: gain, loss and neutral colours, and the rich-text sprite tags of currencies and rewards.</summary>
public static class UIConstants
{
    public static readonly Color whiteColor = new(240, 240, 240);
    public static readonly Color bootUpColor = new(43, 51, 60);
    public static readonly Color positiveColor = new(131, 212, 87);
    public static readonly Color negativeColor = new(244, 83, 83);
    public static readonly Color positiveColorOnWhite = new(56, 135, 59);
    public static readonly Color negativeColorOnWhite = new(186, 20, 20);
    public static readonly Color neutralColorOnWhite = new(27, 31, 42);
    public static readonly Color financeBackingPositiveColor = new(102, 206, 45, 190);
    public static readonly Color financeBackingNegativeColor = new(206, 45, 45, 190);

    public const float fadedTextAlpha = 0.4f;

    public const string MINUS = "-";
    public const string PLUS = "+";
    public const string PERCENT = "%";
    public const string SPACE = " ";
    public const string FORWARD_SLASH = "/";
    public const string DOLLAR = "$";

    public const string CASH_ICON = "<sprite name=\"TMPMoneyIcon\">";
    public const string ENERGY_ICON = "<sprite name=\"TMPEnergyIcon\">";
    public const string XP_ICON = "<sprite name=\"TMPXPIcon\">";
    public const string XP_LEVEL_ICON = "<sprite name=\"TMPIcon_XPLvl\">";
    public const string GIFT_ICON = "<sprite name=\"TMPIcon_Gift\">";
    public const string OVERTAKE_ICON = "<sprite name=\"TMPIcon_Overtake\">";
    public const string DEFEND_ICON = "<sprite index=8>";
    public const string SPEED_ICON = "<sprite name=\"TMPIcon_Speed\">";
    public const string RIVAL_SPEED_ICON = "<sprite name=\"TMPIcon_QualifyingPoints\">";
    public const string QUALIFYING_POINTS_ICON = "<sprite name=\"TMPIcon_QualifyingPoints\">";
    public const string PITSTOP_POINTS_ICON = "<sprite name=\"TMPIcon_PracticePoints\">";
    public const string SEASON_PASS_MEDAL_ICON = "<sprite name=\"TMPSeasonPassMedal\">";
    public const string PERFECT_LAP_ICON = "<sprite index=9>";

    /// <summary>Indexed by currency type: hard currency 0, energy 1, XP 2.</summary>
    public static readonly string[] CURRENCY_ICON_ARRAY = [CASH_ICON, ENERGY_ICON, XP_ICON];

    private const int STORE_COST_HC = 1;

    // Reward type numbers 0 to 37 and their tags; the numbers are those the backend sends.
    private static readonly string[] s_RewardIcons = BuildRewardIcons();

    /// <summary>The money tag for a hard-currency cost (1); empty for every other cost type.</summary>
    public static string GetIconForStoreCost(int storeCostType) => storeCostType == STORE_COST_HC ? CASH_ICON : "";

    /// <summary>The tag of a reward type; empty for types without an icon and for values outside 0 to 37.</summary>
    public static string GetIconForReward(int rewardType) =>
        rewardType >= 0 && rewardType < s_RewardIcons.Length ? s_RewardIcons[rewardType] : "";

    private static string[] BuildRewardIcons()
    {
        var icons = new string[38];
        Array.Fill(icons, "");
        foreach (int t in new[] { 0, 25, 26, 27 })
            icons[t] = SPEED_ICON;
        foreach (int t in new[] { 1, 28, 29, 30, 31, 32, 33 })
            icons[t] = CASH_ICON;
        icons[2] = DEFEND_ICON;
        foreach (int t in new[] { 3, 19, 20, 21 })
            icons[t] = XP_ICON;
        foreach (int t in new[] { 4, 22, 23, 24, 34, 35, 36 })
            icons[t] = ENERGY_ICON;
        icons[5] = PITSTOP_POINTS_ICON;
        icons[6] = QUALIFYING_POINTS_ICON;
        icons[14] = SEASON_PASS_MEDAL_ICON;
        icons[16] = GIFT_ICON;
        icons[18] = XP_LEVEL_ICON;
        icons[37] = PERFECT_LAP_ICON;
        return icons;
    }
}
