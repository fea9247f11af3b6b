/*
 * Takes a player short of energy to the store and runs the advert that pays energy out. GotoStore
 * hands OnStoreScreen to the UI manager; that opens the section and asks the backend about a token
 * or energy sale, and the reply replaces the stored store data before a dialog is considered.
 * RefreshAdWidget works out the advert's availability and arms the countdown that
 * UpdateAdCountdown runs; a claimed advert comes back to it with new store data. The info, gifts
 * and pit stop buttons stop auto roll before they open anything, while the chat button only sets
 * the team mode.
 */
using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Roll;

// The way to the store with its timed offers, the advert that grants energy, and the chat, info and gifts shortcuts.
public partial class PracticeHUDScreen
{
    public const string TOKEN_OFFER = "pellorin.tokenoffer";
    public const string ENERGY_OFFER = "pellorin.energyoffer";
    /// <summary>
    /// Fewer tokens than this picks the token offer: 4 tokens lead to it, 5 lead to the energy
    /// offer.
    /// </summary>
    public const int TOKEN_OFFER_THRESHOLD = 5;

    /// <summary>
    /// Written by RefreshAdWidget and read by StopAuto, which enables the advert button again
    /// without working out the limit anew.
    /// </summary>
    public bool m_AdsAvailable;
    public bool m_AdEnergyTimerEnabled;
    /// <summary>
    /// Written only when the day's limit is reached, so it has a meaning only while
    /// m_AdEnergyTimerEnabled is true.
    /// </summary>
    public DateTime m_AdEnergyRefreshTimestamp;
    /// <summary>
    /// The seconds figure last drawn; -1 equals no figure of a running countdown, so the next frame
    /// draws the label.
    /// </summary>
    public int m_AdEnergyLastSecond = -1;
    public ThemeLabel? m_EnergyAdRewardLabel;
    public ThemeLabel? m_EnergyAdAvailableCountLabel;
    public GameObject? m_EnergyAdDisabledContainer;
    public ThemeLabel? m_EnergyAdRefreshTimerLabel;
    public UICountBadge? m_ChatBadge;

    private static BalanceDataDocument? Balance => Session?.TitleData.BalanceData;

    /// <summary>The store section an energy shortage opens.</summary>
    protected virtual StoreScreen.StoreSection ShortageStoreSection => StoreScreen.StoreSection.Energy;

    /// <summary>Out of energy: the store's energy section, with the timed offer when the backend still grants one.</summary>
    public void GotoStore()
    {
        TutorialManager? tutorial = Session?.tutorialManager;
        if (tutorial == null)
            return;
        if (tutorial.MainTutorialFinished)
        {
            // The callback does the opening, so a null here is no failure and needs nothing but
            // the log line.
            if (UIManager.instance?.GetScreen<StoreScreen>(OnStoreScreen) == null)
                Debug.Log("[PracticeHUDScreen] The store is loading: it opens when it is ready");
            return;
        }
        // During the tutorial the store opens only where the tutorial allows it, and never with an offer.
        if (tutorial.CanOpenStore() && !tutorial.BlockRolls)
            UIManager.instance?.ChangeScreen(StoreScreen.SCREEN, true);
    }

    public void OnStoreScreen(StoreScreen store)
    {
        // The section comes from a virtual property, so a derived screen can send its shortage
        // elsewhere without replacing this method.
        store.SetStoreSection(ShortageStoreSection);
        UIManager.instance?.ChangeScreen(StoreScreen.SCREEN, true);
        UserData? user = Session?.UserData;
        if (user == null)
            return;
        // Missing game data counts as zero tokens and so picks the token offer.
        bool tokens = (user.gameData?.Tokens ?? 0) < TOKEN_OFFER_THRESHOLD;
        string offer = tokens ? TOKEN_OFFER : ENERGY_OFFER;
        int cooldown = Balance?.GetIntOrDefault("TokenEnergyBundleSaleCooldownHours", 0) ?? 0;
        // A sale stamped less than the cooldown ago ends here without a request: with 24 hours, a
        // stamp of 10:00 holds the check back until 10:00 the next day. An offer with no stamp is
        // checked at once.
        if (user.storeData?.SaleBundleTimestamps is { } stamps && stamps.TryGetValue(offer, out long sale)
            && ServerTime.LocalNow() < ServerTime.GetCorrectedLocalTimeOffset(sale).AddHours(cooldown))
            return;
        // No error handler: a failed check shows nothing, and the store is open already.
        CloudFunctions.ExecuteCloudFunctionURL(StoreScreen.CHECK_BUNDLE_SALE, new StoreManager.PurchaseStoreItemRequest { ItemID = offer },
            tokens ? OnTokensSaleBundleResponse : OnEnergySaleBundleResponse, null);
    }

    public void OnTokensSaleBundleResponse(CloudFunctions.ExecutedFunctionResult result) =>
        OnSaleBundleResponse(result, TOKEN_OFFER, UIStoreBundles.BundleType.TokensOffer);

    public void OnEnergySaleBundleResponse(CloudFunctions.ExecutedFunctionResult result) =>
        OnSaleBundleResponse(result, ENERGY_OFFER, UIStoreBundles.BundleType.EnergyOffer);

    private void OnSaleBundleResponse(CloudFunctions.ExecutedFunctionResult result, string offer, UIStoreBundles.BundleType type)
    {
        // An unreadable or empty reply, or a session that has ended meanwhile, leaves the stored
        // store data as it was.
        if (!CloudFunctions.TryDeserializeCloudFunctionResult(result, out UserData.PlayerStoreData? store) || store == null || Session?.UserData is not { } user)
            return;
        // Replaced before the stamp is read, so the test below uses the stamp the backend has just
        // returned.
        user.storeData = store;
        int minutes = Balance?.GetIntOrDefault("TokenEnergyBundleSaleTimerMinutes", 0) ?? 0;
        // The dialog opens only inside the sale's window: with 30 minutes, a stamp of 12:00 shows
        // it until 12:30. With no minutes in the balance, a past stamp shows nothing.
        if (store.SaleBundleTimestamps.TryGetValue(offer, out long sale) && ServerTime.LocalNow() < ServerTime.GetCorrectedLocalTimeOffset(sale).AddMinutes(minutes))
            UIManager.instance?.dialogBoxManager?.GetDialog<BundleDialogBox>()?.Show(type, OnSaleBundleDialogClosed, OnSaleBundleDialogClosed);
    }

    public void OnSaleBundleDialogClosed()
    {
        // The dialog may close after the player has moved on, so the store is redrawn only while
        // it is the current screen.
        if (UIManager.instance?.currentScreen is StoreScreen store)
            store.RefreshScreen();
    }

    /// <summary>The advert button: available until the day's limit, then disabled with a countdown to its refresh.</summary>
    public void RefreshAdWidget()
    {
        UserData.PlayerStoreData? store = Session?.UserData.storeData;
        int max = Balance?.GetIntOrDefault("AdMaxAdsPerDay", 0) ?? 0;
        int reward = Balance?.GetIntOrDefault("AdExtraEnergyAmount", 0) ?? 0;
        DateTime now = ServerTime.LocalNow();
        UserData.AdsData? ads = store?.Ads;
        // Without an adverts record nothing counts as watched, and the button stays available.
        bool limitReached = ads != null && ads.AdsWatchedToday >= max;
        bool available = true;
        if (limitReached)
        {
            m_AdEnergyRefreshTimestamp = ServerTime.GetCorrectedLocalTimeOffset(ads!.RefreshTimestamp);
            // Once the refresh time has passed the advert is available again, even though the
            // record still holds the old day's count.
            available = now >= m_AdEnergyRefreshTimestamp;
        }
        m_AdsAvailable = available;
        // Availability alone is not enough: the button also stays off during auto roll and while a
        // roll is running.
        if (m_EnergyAdButton != null)
            m_EnergyAdButton.Interactable = available && m_Auto == AutoRollState.Off && IsIdleState(m_State);
        m_EnergyAdDisabledContainer?.SetActive(!available);
        m_AdEnergyTimerEnabled = limitReached && now < m_AdEnergyRefreshTimestamp;
        m_AdEnergyLastSecond = -1;
        if (m_EnergyAdRewardLabel != null)
            m_EnergyAdRewardLabel.Text = UIConstants.ENERGY_ICON + reward.ToString("+0;-0;0", CultureInfo.InvariantCulture);
        // With a limit of 5 and 2 watched, 3 are left while the refresh lies ahead; once it has
        // passed the old count no longer matters and all 5 show. A used-up limit shows 0.
        int count = !available ? 0
            : ads != null && ServerTime.GetCorrectedLocalTimeOffset(ads.RefreshTimestamp) > now ? Math.Max(0, max - ads.AdsWatchedToday)
            : max;
        if (m_EnergyAdAvailableCountLabel != null)
            m_EnergyAdAvailableCountLabel.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    // Each frame while the day's limit holds: the countdown's seconds, then a refresh once it has run out.
    private void UpdateAdCountdown(DateTime now)
    {
        if (!m_AdEnergyTimerEnabled)
            return;
        TimeSpan left = m_AdEnergyRefreshTimestamp - now;
        if (left <= TimeSpan.Zero)
        {
            // This recomputes m_AdEnergyTimerEnabled, which ends the countdown once the refresh
            // time is reached.
            RefreshAdWidget();
            return;
        }
        // Called each frame, but the label is written only when the seconds figure changes.
        if (left.Seconds == m_AdEnergyLastSecond)
            return;
        m_AdEnergyLastSecond = left.Seconds;
        GameUtility.SetOptionalTextTimeSpan(m_EnergyAdRefreshTimerLabel, left);
    }

    private void OnWatchAdButton() =>
        App.instance?.advertisementManager.RequestAdvert(AdvertisementManager.AdPlacementType.ExtraEnergy, OnAdWatched, -1);

    public void OnAdWatched()
    {
        // Stays up until the claim is answered; OnAdExtraEnergyClaimed hides it before reading the
        // reply, so an unreadable one cannot leave it open.
        UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox?.Show();
        CloudFunctions.ExecuteCloudFunctionURL(StoreScreen.CLAIM_AD_EXTRA_ENERGY, null, OnAdExtraEnergyClaimed, CloudFunctions.OnErrorCallback);
    }

    public void OnAdExtraEnergyClaimed(CloudFunctions.ExecutedFunctionResult result)
    {
        UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox?.Hide();
        if (!CloudFunctions.TryDeserializeCloudFunctionResult(result, out StoreScreen.AdExtraEnergyResponse? response) || response == null)
            return;
        UserData? user = Session?.UserData;
        // Must come before RefreshAdWidget below, which reads the watched count and refresh time
        // from this store data.
        if (response.PlayerStoreData != null && user != null)
            user.storeData = response.PlayerStoreData;
        if (response.GameData != null && user?.gameData is { } data)
        {
            // Set directly, as the flight shows the gain; the counter follows the figure.
            data.Energy = response.GameData.Energy;
            if (Particles is { } particles)
                particles.TriggerCurrencyParticles(response.EnergyReceived, UserData.CurrencyType.Energy, 0, m_EnergyAdButton?.GameObject.GetComponent<RectTransform>(), null,
                    () => UIManager.instance?.navigation?.topBar?.RefreshNotificationBadges());
            UpdateAvailableMutlipler(data.Energy);
        }
        RefreshAdWidget();
    }

    private void OnChatButton()
    {
        Game? game = Session;
        if (game == null)
            return;
        // Set before the chat opens: a World Cup race selects the national team, and any other
        // race, or none, the club.
        game.SetTeamMode(m_RaceData?.RaceEvent == SeasonsData.RaceEvent.WorldCupRace ? Game.TeamMode.National : Game.TeamMode.Club);
        RollScreenShortcuts.OpenTeamChat();
    }

    private void RefreshChatBadge()
    {
        Game? game = Session;
        // The user's data is read only once the session reports its data objects ready.
        if (m_ChatBadge == null || game == null || !game.DataObjectsReady)
            return;
        m_ChatBadge.Setup(game.UserData.GetHasUnreadTeamChats(), false);
    }

    private void OnInfoButton()
    {
        StopAuto();
        RollScreenShortcuts.ShowPerfectLaps();
    }

    private void OnOpenGiftsButton()
    {
        StopAuto();
        RollScreenShortcuts.ShowGifts();
    }

    // ---- The pit stop ----

    public ActionButton? m_PitstopButton;
    public GameObject? m_PitstopButtonObject;

    // The race's pit stop card game earns the team pitstop points while the race is not over.
    private bool PitstopOpen => !m_IsTutorial && m_RaceData is { Finished: false } && Session?.tutorialManager.MainTutorialFinished == true;

    private void RefreshPitstopButton()
    {
        bool open = PitstopOpen;
        // SetActive is called only on a change, so repeated refreshes cost nothing when the state
        // stands.
        if (m_PitstopButtonObject != null && m_PitstopButtonObject.ActiveSelf != open)
            m_PitstopButtonObject.SetActive(open);
    }

    /// <summary>Starts, or resumes, the pit stop card game of this screen's race.</summary>
    public void OnPitstopButton()
    {
        // Tested again on the tap, as the race can finish after the button was last refreshed.
        if (!PitstopOpen || m_RaceData is not { } race)
            return;
        StopAuto();
        AudioManager.instance?.Play(AudioManager.Sound.ConfirmClick);
        // The race is held from the tap, so a card screen that loads late still starts the game
        // for that race.
        UIManager.instance?.GetScreen<CardGameScreen>(screen => screen.StartGame(race));
    }
}
