using Pitwall.Engine;

namespace Pitwall.Client.Economy.Energy;

/// <summary>
/// The level target and the level-up sequence: the level-up dialog with the new level's rewards, then (after the
/// main tutorial) the team standings update, then on some levels the starter-pack offer when the backend has one open.
/// </summary>
public static partial class XP
{
    public const string CHECK_BUNDLE_SALE = "store-checksbundlesaleavailability";
    public const string STARTER_PACK_ID = "pellorin.starterpack";
    public const string STARTER_PACK_LEVELS = "StarterPackBundleLevels";
    public const string STARTER_PACK_HOURS = "StarterPackBundleSaleTimerHours";
    private static readonly int[] s_ReportedLevels = [5, 20, 100];

    /// <summary>The XP that fills a level: level × level × 100.</summary>
    public static int GetXPTarget(int level) => level * level * 100;

    /// <summary>Opens the level-up dialog for an XP part that crossed a level; nothing otherwise.</summary>
    public static void ShowLevelUpDialog(XPResponse? xp)
    {
        if (xp == null || !xp.LevelUp)
            return;
        Game? game = Game.instance;
        game?.giftManager.CheckSendReferralGiftOnLevelUp(xp.Level, game.UserData.gameData?.FriendData?.RefereePlayerID);
        LevelUpDialogBox? dialog = UIManager.instance?.dialogBoxManager?.GetDialog<LevelUpDialogBox>();
        if (dialog == null)
        {
            Log.Warning("Level " + xp.Level + " reached with no level-up dialog to show it.", "XP");
            return;
        }
        dialog.Show(xp, OnCloseLevelUPDialog);
    }

    /// <summary>Levels the analytics hub hears of.</summary>
    public static bool IsReportedLevel(int level) => Array.IndexOf(s_ReportedLevels, level) >= 0;

    /// <summary>After the level-up dialog: the team standings, once the main tutorial is complete.</summary>
    public static void OnCloseLevelUPDialog(XPResponse xp)
    {
        TutorialManager? tutorial = Game.instance?.tutorialManager;
        if (tutorial == null || !tutorial.m_Initialised || !tutorial.MainTutorialFinished)
            return;
        if (UIManager.instance?.dialogBoxManager?.GetDialog<TeamStandingsUpdateDialogBox>() is { } standings)
            standings.Show(() => CheckStarterPack(xp), PreviousLevel(xp));
        else
            CheckStarterPack(xp);
    }

    /// <summary>The level before a level-up: the gain walked back from the new level through the levels it filled.</summary>
    public static int PreviousLevel(XPResponse xp)
    {
        int level = Math.Max(1, xp.Level);
        long rest = (long)xp.XPGained - xp.XP;
        while (rest > 0 && level > 1)
        {
            level--;
            rest -= GetXPTarget(level);
        }
        return level;
    }

    /// <summary>Asks the backend for the starter-pack offer on the levels that have one, unless it was bought.</summary>
    public static bool CheckStarterPack(XPResponse xp)
    {
        Game? game = Game.instance;
        if (game == null || game.UserData.storeData is { StarterPackPurchased: true })
            return false;
        int[]? levels = game.TitleData.BalanceData?.BalanceDataArray.GetValueOrDefault(STARTER_PACK_LEVELS);
        if (levels == null || Array.IndexOf(levels, xp.Level) < 0)
            return false;
        var request = new StoreManager.PurchaseStoreItemRequest { ItemID = STARTER_PACK_ID };
        // No error handler: an offer that cannot be checked is simply not shown.
        CloudFunctions.ExecuteCloudFunctionURL(CHECK_BUNDLE_SALE, request, OnStarterPackChecked, null);
        return true;
    }

    private static void OnStarterPackChecked(CloudFunctions.ExecutedFunctionResult result)
    {
        if (!CloudFunctions.TryDeserializeCloudFunctionResult(result, out UserData.PlayerStoreData? store) || store == null || Game.instance is not { } game)
            return;
        game.UserData.storeData = store;
        if (!store.SaleBundleTimestamps.TryGetValue(STARTER_PACK_ID, out long start))
            return;
        int hours = game.TitleData.BalanceData?.GetIntOrDefault(STARTER_PACK_HOURS) ?? 0;
        if (ServerTime.LocalNow() < ServerTime.GetCorrectedLocalTimeOffset(start).AddHours(hours))
            UIManager.instance?.dialogBoxManager?.GetDialog<BundleDialogBox>()?.Show(UIStoreBundles.BundleType.StarterPack, RefreshStoreScreen, RefreshStoreScreen);
    }

    // The store behind the offer shows the pack bought, or still on offer, as the dialog left it.
    private static void RefreshStoreScreen()
    {
        if (UIManager.instance is { } ui && ui.CurrentScreenName == StoreScreen.SCREEN && ui.GetScreen(StoreScreen.SCREEN) is StoreScreen store)
            store.RefreshScreen();
    }
}
