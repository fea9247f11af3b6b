using Pitwall.BackendSdk.Vocabulary;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Store;

using RewardType = Pitwall.Client.Data.Rewards.RewardType;

/// <summary>
/// The store: energy packs with the refill and advert energy, token packs with the free tokens, and simulator
/// bundles while an event runs, one section at a time under three tabs; the open timed offers head the page.
/// Every timer counts on the backend's corrected times, so it follows the developer clock too.
/// </summary>
public partial class StoreScreen : UIScreen
{
    public const string SCREEN = "StoreScreen";
    public const string CLAIM_HARD_CURRENCY = FunctionNames.STORE_CLAIM_FREE_HC;
    public const string CLAIM_AD_EXTRA_ENERGY = FunctionNames.STORE_CLAIM_AD_ENERGY;
    public const string CHECK_BUNDLE_SALE = FunctionNames.STORE_CHECK_BUNDLE_SALE_AVAILABILITY;
    public const string TOKENS_PURCHASED = FunctionNames.DAILYJACKPOT_TOKENS_PURCHASED;
    public const string CONSECUTIVE_DEAL = "pellorin.consecutivedeal";
    public const string TOKEN_OFFER = "pellorin.tokenoffer";
    public const int TITLE_TEXT = 9040001;
    public const int MAX_ITEMS = 6;
    public const int CAPACITY_MAXED_TEXT = 8000352;
    public const int REFILL_AMOUNT_TEXT = 8000866;
    public const int BATTERY_UPGRADE_TITLE = 8000655;
    public const int PREMIUM_BATTERY_TITLE = 8000656;
    public const int SEASON_PASS_UPSELL_TEXT = 9040040, FASTER_REGEN_UPSELL_TEXT = 9040041, SEE_PASS_LABEL = 9040042;
    public const int NOTIFICATIONS_TEXT = 9051002, NOTIFICATIONS_LABEL = 9051003;

    public enum StoreSection
    {
        Energy = 0,
        Currency = 1,
        Bundles = 2,
    }

    /// <summary>The objects shown in one refill state.</summary>
    public class EnergyClaimStateObjects
    {
        public GameObject[] Objects = [];
    }

    public class ClaimFreeHCRewardResponse
    {
        public UserData.PlayerStoreData? PlayerStoreData;
        public UserData.PlayerGameData? GameData;
        public int TokensReceived;
    }

    public class AdExtraEnergyResponse
    {
        public UserData.PlayerStoreData? PlayerStoreData;
        public UserData.PlayerGameData? GameData;
        public int EnergyReceived;
    }

    public ActionButton[] m_Toggles = [];
    public GameObject[] m_ToggleMarks = [];
    public GameObject[] m_Sections = [];
    public GameObject? m_HeaderContainer;
    public UIStoreItem[] m_EnergyItems = [];
    public UIStoreItem[] m_HardCurrencyItems = [];
    public UIBundleItem[] m_SimulatorItems = [];
    public UISaleBundleItem[] m_SaleBundleItems = [];
    public GameObject[] m_HCCountdownObjects = [];
    public GameObject[] m_HCReadyToClaimObjects = [];
    public ThemeLabel? m_HCRefillTimeLabel;
    public ThemeLabel? m_HCRefillAmountLabel;
    public ActionButton? m_ClaimFreeHCButton;
    public ThemeLabel? m_RefillAmountLabel;
    public ThemeLabel? m_RefillTimeLabel;
    public ThemeLabel? m_CapacityMaxedLabel;
    public EnergyClaimStateObjects[] m_EnergyClaimnStateObjects = [];
    public GameObject[] m_BatteriesActiveContainers = [];
    public Slider[] m_BatteriesSliders = [];
    public ThemeLabel[] m_BatteryTimerLabels = [];
    public ThemeLabel[] m_BatteryTimerTitleLabels = [];
    public ThemeLabel? m_SimulatorTimerLabel;
    public ActionButton? m_EnergyAdButton;
    public ThemeLabel? m_EnergyAdRewardLabel;
    public ThemeLabel? m_EnergyAdAvailableCountLabel;
    public GameObject? m_EnergyAdDisabledContainer;
    public ThemeLabel? m_EnergyAdRefreshTimerLabel;
    public UIBatteryAnimation? m_NewBatteryAnimation;
    public GameObject? m_SeasonPassWidget;
    public ActionButton? m_SeasonPassBuyButton;
    public GameObject? m_SeasonPassFasterEnergyRegenUpsell;
    public ActionButton? m_SeasonPassEnergyButton;
    public GameObject? m_NotificationsContainer;
    public ActionButton? m_NotificationsButton;

    private StoreSection m_StoreSection;
    private DateTime m_FreeHCTimestamp;
    private DateTime m_SimulatorEndTime;
    private DateTime m_AdEnergyRefreshTimestamp;
    private StoreEnergyState m_Energy;
    private GameObject[] m_BatteryTimerRows = [];
    private TimeSpan m_ServerOffset;
    private bool m_SimulatorActive;
    private bool m_AdEnergyTimerEnabled;
    private long m_LastSecond = -1, m_FreeHCLastSecond = -1, m_BatteryTimerLastSecond = -1, m_SimulatorLastSecond = -1, m_AdEnergyLastSecond = -1;
    private bool m_Subscribed;

    public StoreScreen()
    {
        NavigationSettings = new NavigationSettings { addToBackStack = true, showBottomBarNavigation = true };
    }

    public StoreSection storeSection => m_StoreSection;

    /// <summary>Takes an opener to a section: changes to the store (pushing the current screen) or, when it is shown, switches the section, with a note when given.</summary>
    public static void OpenSection(StoreSection section, int messageId = 0)
    {
        UIManager? ui = UIManager.instance;
        if (ui == null)
            return;
        if (ui.CurrentScreenName == SCREEN && ui.GetScreen(SCREEN) is StoreScreen shown)
        {
            shown.SetStoreSection(section);
            shown.ChangeStoreSection();
            if (messageId != 0)
                ui.dialogBoxManager?.GetDialog<GenericMessageDialogBox>()?.Show(new LocId(messageId));
            return;
        }
        // A store not loaded yet takes the section once its scene is in, so it never opens on another one.
        ui.GetScreen<StoreScreen>(store =>
        {
            store.SetStoreSection(section);
            ui.ChangeScreen(SCREEN, true);
        });
    }

    public void SetStoreSection(StoreSection section)
    {
        m_StoreSection = section;
        App.instance?.analytics.firebase?.SendViewStoreScreenEvent(section);
    }

    public void ChangeStoreSection()
    {
        for (int i = 0; i < m_Sections.Length; i++)
        {
            m_Sections[i].SetActive(i == (int)m_StoreSection);
            if (i < m_ToggleMarks.Length)
                m_ToggleMarks[i].SetActive(i == (int)m_StoreSection);
        }
    }

    private void OnToggle(StoreSection section)
    {
        SetStoreSection(section);
        ChangeStoreSection();
    }

    public override void OnEnter()
    {
        base.OnEnter();
        if (!m_Subscribed && Game.instance is { } game)
        {
            game.storeManager.OnItemPurchaseValidated += OnItemPurchased;
            EnergyManager.OnEnergyUpdated += RefreshEnergy;
            EnergyManager.OnEnergyChanged += OnEnergyChanged;
            EnergyManager.OnEnergyRefillStateUpdated += RefreshEnergy;
            EnergyManager.OnEnergyBatteriesUpdated += RefreshEnergy;
            m_Subscribed = true;
        }
        RefreshScreen();
        ChangeStoreSection();
    }

    public override void OnExit()
    {
        base.OnExit();
        Unsubscribe();
    }

    public override void OnUnload()
    {
        Unsubscribe();
        base.OnUnload();
    }

    private void Unsubscribe()
    {
        if (!m_Subscribed)
            return;
        if (Game.instance is { } game)
            game.storeManager.OnItemPurchaseValidated -= OnItemPurchased;
        EnergyManager.OnEnergyUpdated -= RefreshEnergy;
        EnergyManager.OnEnergyChanged -= OnEnergyChanged;
        EnergyManager.OnEnergyRefillStateUpdated -= RefreshEnergy;
        EnergyManager.OnEnergyBatteriesUpdated -= RefreshEnergy;
        m_Subscribed = false;
    }

    // Energy that changes without a full update (a purchase, an advert) still moves the refill panel.
    private void OnEnergyChanged(int energy) => RefreshEnergy();

    private static BalanceDataDocument? Balance => Game.instance?.TitleData.BalanceData;

    private static DateTime Now => StoreManager.LocalNow;

    /// <summary>Rebuilds every section from the catalogue and the player's store record.</summary>
    public void RefreshScreen()
    {
        m_ServerOffset = ServerTime.GetServerTimeOffset();
        StoreManager? manager = Game.instance?.storeManager;
        UserData? user = Game.instance?.UserData;
        SetupItems(m_EnergyItems, manager?.GetStoreItems(StoreTag.Energy));
        SetupItems(m_HardCurrencyItems, manager?.GetStoreItems(StoreTag.HC));
        SetupItems(m_SimulatorItems, manager?.GetStoreItems(StoreTag.Simulator));

        bool saleShown = false;
        foreach (UISaleBundleItem widget in m_SaleBundleItems)
            widget.GameObject.SetActive(false);
        foreach (StoreBalanceData item in manager?.GetStoreItems(StoreTag.Sale) ?? [])
        {
            UIStoreBundles.BundleType type = UISaleBundleItem.TypeOf(item.ItemID);
            if (UISaleBundleItem.OfferEnd(item.ItemID, type, user?.storeData) is not DateTime end || Now >= end)
                continue;
            foreach (UISaleBundleItem widget in m_SaleBundleItems)
            {
                if (widget.BundleType == type)
                {
                    widget.Setup(item);
                    saleShown = true;
                }
            }
        }
        RefreshFreeHC();
        RefreshEnergy();

        SimulatorData.SimulatorEvent? simulatorEvent = Game.instance?.SimulatorData.GetSimulatorEvent();
        DateTime start = StoreManager.Local(simulatorEvent?.StartTimestamp ?? 0);
        m_SimulatorEndTime = StoreManager.Local(simulatorEvent?.EndTimestamp ?? 0);
        m_SimulatorActive = start <= Now && Now < m_SimulatorEndTime;
        if (m_Toggles.Length > 2)
            m_Toggles[2].SetShown(m_SimulatorActive);
        if (!m_SimulatorActive && m_StoreSection == StoreSection.Bundles)
        {
            m_StoreSection = StoreSection.Energy;
            ChangeStoreSection();
        }
        // The pass is offered to a player without a premium pass of this season.
        PlayerSeasonPassData? pass = Game.instance?.UserData.gameData?.SeasonPass;
        bool upsell = pass == null || !pass.IsValid() || !pass.Premium;
        GameUtility.SetActive(m_SeasonPassWidget, upsell);
        GameUtility.SetActive(m_SeasonPassFasterEnergyRegenUpsell, upsell);
        GameUtility.SetActive(m_HeaderContainer, saleShown || upsell && m_SeasonPassWidget != null);
        GameUtility.SetActive(m_NotificationsContainer, !(App.instance?.notifications.AreNotificationsAllowedAndEnabled() ?? true));
        RefreshAdEnergy();
    }

    /// <summary>Energy an automatic refill brought while the Energy section is shown, flown from the refill panel.</summary>
    public void SpawnAutoCollectEnergyParticles(int delta)
    {
        if (delta <= 0)
            return;
        UINavigation? navigation = UIManager.instance?.navigation;
        if (navigation != null)
            navigation.TriggerCurrencyParticles(delta, UserData.CurrencyType.Energy, m_RefillAmountLabel?.GameObject.GetComponent<RectTransform>(), null);
    }

    /// <summary>A bought battery raises the cap the top bar shows.</summary>
    public void OnBatteryPurchased() => UIManager.instance?.navigation?.topBar?.RefreshEnergyCapValue();

    // Either pass dialog, by the player's test group; a bought pass rebuilds the page.
    private void OnSeasonPassButton()
    {
        UIDialogBoxManager? dialogs = UIManager.instance?.dialogBoxManager;
        if (SeasonPassScreen.UsesFirstDialog(Game.instance))
            dialogs?.GetDialog<SeasonPassDialog>()?.Show(RefreshScreen);
        else
            dialogs?.GetDialog<SeasonPassDialog2>()?.Show(RefreshScreen);
    }

    private void OnNotificationsButton()
    {
        AppNotifications? notifications = App.instance?.notifications;
        if (notifications == null || !notifications.CheckDevicePermissions())
            return;
        notifications.SetNotificationEnabled(true, AppNotifications.NotificationEnableSource.StoreScreen);
        GameUtility.SetActive(m_NotificationsContainer, false);
    }

    private static void SetupItems<T>(T[] widgets, List<StoreBalanceData>? items) where T : UIStoreItem
    {
        for (int i = 0; i < widgets.Length; i++)
        {
            if (items != null && i < items.Count)
                widgets[i].Setup(items[i]);
            else
                widgets[i].GameObject.SetActive(false);
        }
    }

    private void RefreshFreeHC()
    {
        UserData.PlayerStoreData? store = Game.instance?.UserData.storeData;
        m_FreeHCTimestamp = store != null ? StoreManager.Local(store.FreeHCTimestamp) : DateTime.MinValue;
        bool ready = Now >= m_FreeHCTimestamp;
        GameUtility.SetActive(m_HCReadyToClaimObjects, ready);
        GameUtility.SetActive(m_HCCountdownObjects, !ready);
        m_FreeHCLastSecond = -1;
        if (m_HCRefillAmountLabel != null)
            m_HCRefillAmountLabel.Text = UIStoreItem.RewardText(RewardType.HC, Balance?.GetIntOrDefault("FreeHCRewardAmount", 0) ?? 0);
    }

    // The manager's plan, so the panel never counts down a refill the manager will not claim (the tutorial holds them).
    private static StoreEnergyState EnergyNow()
    {
        StoreEnergyState data = StoreEnergyState.Of(Game.instance?.UserData.gameData, Balance, Game.instance?.SharedData.Season?.SeasonIteration, Now);
        return Game.instance?.energyManager is { RefillState: not EnergyManager.RefillEnergyState.None } manager ? StoreEnergyState.From(manager, data) : data;
    }

    /// <summary>The refill panel: the state's objects, what the next refill brings, the cap, the timer and the batteries.</summary>
    public void RefreshEnergy()
    {
        m_Energy = EnergyNow();
        // A claim on its way reads as the countdown it ends.
        StoreEnergyState.RefillState shown = m_Energy.State == StoreEnergyState.RefillState.Claiming ? StoreEnergyState.RefillState.Countdown : m_Energy.State;
        foreach (EnergyClaimStateObjects state in m_EnergyClaimnStateObjects)
            GameUtility.SetActive(state.Objects, false);
        if ((int)shown < m_EnergyClaimnStateObjects.Length)
            GameUtility.SetActive(m_EnergyClaimnStateObjects[(int)shown].Objects, true);
        if (m_RefillAmountLabel != null)
        {
            StringVariableParser.intValue1 = m_Energy.NextAutoEnergyAmount;
            m_RefillAmountLabel.Text = UIText.Get(REFILL_AMOUNT_TEXT);
        }
        if (m_CapacityMaxedLabel != null)
        {
            StringVariableParser.intValue1 = m_Energy.MaxCapacity;
            m_CapacityMaxedLabel.Text = UIText.Get(CAPACITY_MAXED_TEXT);
        }
        m_LastSecond = -1;
        RefreshEnergyClaimTimer(shown);
        m_BatteryTimerLastSecond = -1;
        RefreshBatteryTimers();
    }

    private void RefreshEnergyClaimTimer(StoreEnergyState.RefillState state)
    {
        DateTime now = Now;
        if (m_RefillTimeLabel != null)
        {
            TimeSpan left = m_Energy.TimespanToClaim(now);
            m_RefillTimeLabel.Text = left > TimeSpan.Zero ? GameUtility.FormatTimeSpan(TimeSpan.FromSeconds(Math.Floor(left.TotalSeconds))) : UIText.Get(9040029);
        }
        float fill = state switch
        {
            StoreEnergyState.RefillState.Countdown => m_Energy.TimespanToClaimNormalized(now),
            StoreEnergyState.RefillState.AboveMaxCapacity => 0f,
            _ => 1f,
        };
        for (int i = 0; i < m_BatteriesActiveContainers.Length; i++)
            m_BatteriesActiveContainers[i].SetActive(i < m_Energy.Batteries);
        foreach (Slider slider in m_BatteriesSliders)
            slider.Value = fill;
    }

    /// <summary>The extra battery's time left first, then the premium pass's battery until the next season.</summary>
    private void RefreshBatteryTimers()
    {
        DateTime now = Now;
        int slot = 0;
        if (now < m_Energy.BatteryUpgradeEnd && slot < m_BatteryTimerLabels.Length)
        {
            ShowBatteryTimer(slot, BATTERY_UPGRADE_TITLE, m_Energy.BatteryUpgradeEnd - now);
            slot++;
        }
        // Only a premium pass of the current season gives a battery; last season's pass shows nothing.
        if (m_Energy.PremiumBattery && slot < m_BatteryTimerLabels.Length)
        {
            DateTime nextSeason = Game.instance?.SeasonsData.NextSeasonSetupTimestamp ?? DateTime.MinValue;
            ShowBatteryTimer(slot, PREMIUM_BATTERY_TITLE, nextSeason > now ? nextSeason - now : TimeSpan.Zero);
            slot++;
        }
        for (int i = slot; i < m_BatteryTimerLabels.Length; i++)
            GameUtility.SetActive(m_BatteryTimerRows[i], false);
    }

    private void ShowBatteryTimer(int slot, int title, TimeSpan left)
    {
        GameUtility.SetActive(m_BatteryTimerRows[slot], true);
        if (slot < m_BatteryTimerTitleLabels.Length)
            m_BatteryTimerTitleLabels[slot].Text = UIText.Get(title);
        m_BatteryTimerLabels[slot].Text = GameUtility.FormatTimeSpan(TimeSpan.FromSeconds(Math.Floor(left.TotalSeconds)));
    }

    private void RefreshAdEnergy()
    {
        UserData.AdsData? ads = Game.instance?.UserData.storeData?.Ads;
        int max = Balance?.GetIntOrDefault("AdMaxAdsPerDay", 0) ?? 0;
        bool capped = ads != null && ads.AdsWatchedToday >= max;
        m_AdEnergyRefreshTimestamp = ads != null ? StoreManager.Local(ads.RefreshTimestamp) : DateTime.MinValue;
        bool available = !capped || Now >= m_AdEnergyRefreshTimestamp;
        if (m_EnergyAdButton != null)
            m_EnergyAdButton.Interactable = available;
        GameUtility.SetActive(m_EnergyAdDisabledContainer, !available);
        m_AdEnergyTimerEnabled = ads != null && capped && Now < m_AdEnergyRefreshTimestamp;
        m_AdEnergyLastSecond = -1;
        if (m_EnergyAdRewardLabel != null)
            m_EnergyAdRewardLabel.Text = UIStoreItem.RewardText(RewardType.Energy, Balance?.GetIntOrDefault("AdExtraEnergyAmount", 0) ?? 0);
        // A refresh time already passed is a fresh day: the full count.
        int left = !available ? 0 : ads != null && Now < m_AdEnergyRefreshTimestamp ? max - ads.AdsWatchedToday : max;
        if (m_EnergyAdAvailableCountLabel != null)
        {
            StringVariableParser.intValue1 = Math.Max(0, left);
            m_EnergyAdAvailableCountLabel.Text = UIText.Get(9040009);
        }
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        DateTime now = Now;
        // Every timer here is a local time worked out from server time: a moved server clock rebuilds them all.
        bool rebuild = ServerTime.GetServerTimeOffset() != m_ServerOffset;
        if (m_Energy.State == StoreEnergyState.RefillState.Countdown)
        {
            long second = (long)Math.Floor(m_Energy.TimespanToClaim(now).TotalSeconds);
            if (second != m_LastSecond)
            {
                m_LastSecond = second;
                // A step that has come due moves to the claim, so the panel follows the refill as it lands.
                if (second < 0)
                    RefreshEnergy();
                else
                    RefreshEnergyClaimTimer(m_Energy.State);
            }
        }
        if (m_Energy.Batteries > 1 && now.Second != m_BatteryTimerLastSecond)
        {
            m_BatteryTimerLastSecond = now.Second;
            // An extra battery that runs out changes the count: the whole panel follows.
            if (m_Energy.BatteryUpgradeEnd != DateTime.MinValue && now >= m_Energy.BatteryUpgradeEnd && EnergyNow().Batteries != m_Energy.Batteries)
                RefreshEnergy();
            else
                RefreshBatteryTimers();
        }
        if (m_FreeHCTimestamp > now)
            ShowSpan(m_HCRefillTimeLabel, m_FreeHCTimestamp - now, ref m_FreeHCLastSecond);
        else if (m_HCReadyToClaimObjects.Length > 0 && !m_HCReadyToClaimObjects[0].ActiveSelf)
            rebuild = true;
        if (m_SimulatorActive && m_StoreSection == StoreSection.Bundles)
        {
            if (now < m_SimulatorEndTime)
                ShowSpan(m_SimulatorTimerLabel, m_SimulatorEndTime - now, ref m_SimulatorLastSecond);
            else
                rebuild = true;
        }
        if (m_AdEnergyTimerEnabled)
        {
            if (now < m_AdEnergyRefreshTimestamp)
                ShowSpan(m_EnergyAdRefreshTimerLabel, m_AdEnergyRefreshTimestamp - now, ref m_AdEnergyLastSecond);
            else
                rebuild = true;
        }
        // An offer whose window has closed leaves the page.
        foreach (UISaleBundleItem offer in m_SaleBundleItems)
            rebuild |= offer.offerEnded;
        if (rebuild)
            RefreshScreen();
    }

    /// <summary>Rewrites a countdown only when its seconds change.</summary>
    public static void ShowSpan(ThemeLabel? label, TimeSpan left, ref long lastSecond)
    {
        long second = (long)Math.Floor(left.TotalSeconds);
        if (second == lastSecond || label == null)
            return;
        lastSecond = second;
        label.Text = GameUtility.FormatTimeSpan(TimeSpan.FromSeconds(second));
    }

    private void OnClaimFreeHC()
    {
        UIDialogBoxManager? dialogs = UIManager.instance?.dialogBoxManager;
        if (!(Game.instance?.tutorialManager.CanOpenStore() ?? true))
        {
            dialogs?.GetDialog<GenericConfirmationDialogBox>()?.Show(null, default(LocId), null, new LocId(StoreManager.STORE_LOCKED_CONFIRM),
                new LocId(StoreManager.STORE_LOCKED_TEXT), new LocId(StoreManager.STORE_LOCKED_TITLE));
            return;
        }
        dialogs?.TalkingToServerDialogBox?.Show();
        CloudFunctions.ExecuteCloudFunctionURL(CLAIM_HARD_CURRENCY, null, OnFreeHCClaimed, CloudFunctions.OnErrorCallback);
    }

    private void OnFreeHCClaimed(CloudFunctions.ExecutedFunctionResult result)
    {
        UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox?.Hide();
        if (!CloudFunctions.TryDeserializeCloudFunctionResult(result, out ClaimFreeHCRewardResponse? response) || response == null)
            return;
        UserData? user = Game.instance?.UserData;
        if (response.PlayerStoreData != null && user != null)
            user.storeData = response.PlayerStoreData;
        if (response.GameData != null && user?.gameData != null)
            user.ParseUserRewards(new ApplyRewardResponse { HC = response.GameData.Tokens }, animateParticles: true, m_ClaimFreeHCButton?.GameObject);
        UIManager.instance?.navigation?.topBar?.RefreshNotificationBadges();
        RefreshScreen();
    }

    private void OnEnergyAdButton() => App.instance?.advertisementManager.RequestAdvert(AdvertisementManager.AdPlacementType.ExtraEnergy, OnAdvertWatched, -1);

    private void OnAdvertWatched()
    {
        UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox?.Show();
        CloudFunctions.ExecuteCloudFunctionURL(CLAIM_AD_EXTRA_ENERGY, null, OnAdEnergyClaimed, CloudFunctions.OnErrorCallback);
    }

    private void OnAdEnergyClaimed(CloudFunctions.ExecutedFunctionResult result)
    {
        UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox?.Hide();
        if (!CloudFunctions.TryDeserializeCloudFunctionResult(result, out AdExtraEnergyResponse? response) || response == null)
            return;
        UserData? user = Game.instance?.UserData;
        if (response.PlayerStoreData != null && user != null)
            user.storeData = response.PlayerStoreData;
        if (response.GameData != null && user?.gameData is { } game)
        {
            var energy = new EnergyManager.EnergyDataResponse
            {
                Energy = response.GameData.Energy, EnergyRefillStartTimestamp = game.EnergyRefillStartTimestamp, BatteryUpgradeEndTimestamp = game.BatteryUpgradeEndTimestamp,
            };
            user.ParseUserRewards(new ApplyRewardResponse { EnergyData = energy }, animateParticles: true, m_EnergyAdButton?.GameObject);
        }
        RefreshScreen();
    }

    /// <summary>After a purchase: the battery look for a battery or pass, and for a token pack the follow-up deal and the jackpot's note.</summary>
    private void OnItemPurchased(string itemId)
    {
        if (itemId is "pellorin.battery" or "pellorin.seasonpass" or "pellorin.premiumpass")
            m_NewBatteryAnimation?.Play();
        if (itemId == "pellorin.battery")
            OnBatteryPurchased();
        if (!IsTokenPack(itemId))
            return;
        UserData.PlayerStoreData? store = Game.instance?.UserData.storeData;
        int cooldown = Balance?.GetIntOrDefault("ConsecutiveDealCooldownHours", 0) ?? 0;
        bool offer = store?.SaleBundleTimestamps == null || !store.SaleBundleTimestamps.TryGetValue(CONSECUTIVE_DEAL, out long deal)
            || Now >= StoreManager.Local(deal).AddHours(cooldown);
        if (offer)
            OfferConsecutiveDeal();
        if (Game.instance?.UserData.minigamesData?.DailyJackpotMinigame is { Active: true })
            CloudFunctions.ExecuteCloudFunctionURL(TOKENS_PURCHASED, null, null, null);
    }

    public static bool IsTokenPack(string itemId) =>
        itemId.StartsWith("pellorin.hc", StringComparison.Ordinal) && itemId.Length == "pellorin.hc1".Length && itemId[^1] is >= '1' and <= '6';

    /// <summary>
    /// The follow-up deal after a token pack: it opens at once and the backend is asked to open it; its answer
    /// replaces the store record and either lets the deal be bought or closes it with a word why.
    /// </summary>
    internal void OfferConsecutiveDeal()
    {
        BundleDialogBox? dialog = UIManager.instance?.dialogBoxManager?.GetDialog<BundleDialogBox>();
        int ticket = dialog?.ShowAwaitingGrant(UIStoreBundles.BundleType.ConsecutiveDeal, null, null) ?? -1;
        CloudFunctions.ExecuteCloudFunctionURL(CHECK_BUNDLE_SALE, new StoreManager.PurchaseStoreItemRequest { ItemID = CONSECUTIVE_DEAL },
            result => OnConsecutiveDealChecked(result, dialog, ticket),
            // No error box for the check; the open deal, unconfirmed, closes rather than wait for ever.
            error =>
            {
                CloudFunctions.OnSilentErrorCallback(error);
                dialog?.OnGrantAnswered(ticket, false);
            });
    }

    private static void OnConsecutiveDealChecked(CloudFunctions.ExecutedFunctionResult result, BundleDialogBox? dialog, int ticket)
    {
        if (!CloudFunctions.TryDeserializeCloudFunctionResult(result, out UserData.PlayerStoreData? store) || store == null || Game.instance?.UserData is not { } user)
        {
            dialog?.OnGrantAnswered(ticket, false);
            return;
        }
        user.storeData = store;
        bool granted = store.SaleBundleTimestamps.TryGetValue(CONSECUTIVE_DEAL, out long end) && Now < StoreManager.Local(end);
        dialog?.OnGrantAnswered(ticket, granted);
        RefreshIfCurrent();
    }

    /// <summary>A token purchase left few tokens: the token offer opens when the backend grants it.</summary>
    /// <summary>Asks whether a token offer opened for a player left short; any row bought from, on any screen, asks.</summary>
    public static void CheckTokenOffer() =>
        CloudFunctions.ExecuteCloudFunctionURL(CHECK_BUNDLE_SALE, new StoreManager.PurchaseStoreItemRequest { ItemID = TOKEN_OFFER }, OnTokenOfferChecked, null);

    private static void OnTokenOfferChecked(CloudFunctions.ExecutedFunctionResult result)
    {
        if (!CloudFunctions.TryDeserializeCloudFunctionResult(result, out UserData.PlayerStoreData? store) || store == null || Game.instance?.UserData is not { } user)
            return;
        user.storeData = store;
        int minutes = Balance?.GetIntOrDefault("TokenEnergyBundleSaleTimerMinutes", 0) ?? 0;
        if (store.SaleBundleTimestamps.TryGetValue(TOKEN_OFFER, out long start) && Now < StoreManager.Local(start).AddMinutes(minutes))
            UIManager.instance?.dialogBoxManager?.GetDialog<BundleDialogBox>()?.Show(UIStoreBundles.BundleType.TokensOffer, RefreshIfCurrent, RefreshIfCurrent);
        RefreshIfCurrent();
    }

    private static void RefreshIfCurrent()
    {
        if (UIManager.instance is { } ui && ui.CurrentScreenName == SCREEN && ui.GetScreen(SCREEN) is StoreScreen store)
            store.RefreshScreen();
    }
}
