/*
 * Keeps the top bar in step with the session, the player's data and the clock. OnStart wires the
 * buttons and lets Update work; Update then polls readiness each frame and runs OnGameReady and
 * OnDataReady once on each change from not ready to ready. After that, energy events, screen
 * changes and direct calls refresh single parts, while Update itself follows the network state and
 * the end of protection. Cached values decide whether the picture and the energy cap are redrawn.
 * OnReset drops the subscriptions and readiness flags, so OnStart must run again before Update
 * does anything.
 */
using Pitwall.Engine;

namespace Pitwall.Client.UI.Screens;

/// <summary>
/// The top bar: the player's picture, level and XP, the currency counters, defend tokens, the protection timer and
/// the options, profile and simulator-bundle buttons. Every label is written only when its value changed.
/// </summary>
public class UITopBar : UINavigationBar
{
    public const string FEATURE_ENABLED_TOGGLE = "Simulator";
    public const string OPTIONS_SCREEN = "OptionsScreen";
    public const string PLAYER_HISTORY_SCREEN = "PlayerHistoryScreen";

    public ActionButton? m_DebugButton;
    public ActionButton? m_OptionsButton;
    public ActionButton? m_GiftsButton;
    public ActionButton? m_SimBundlesButton;
    public List<UIFinanceWidget> m_FinanceWidgets = new();
    public UIProfilePicture? m_ProfilePic;
    public ActionButton? m_ProfileButton;
    public UIXPWidget? m_XPWidget;
    public ActionButton? m_ProtectionContainer;
    public Pitwall.Engine.UI.Label? m_EnergyCapLabel;
    public UICountBadge? m_EnergyBadge;
    public UICountBadge? m_HardCurrencyBadge;
    public UIBlockTokenWidget? m_BlockTokens;
    public GameObject[] m_ContainersToEnableOnPoorConnection = [];
    /// <summary>
    /// Widgets lent by dialogs. They get values set or refreshed for one currency, but
    /// RefreshFinanceWidgets does not reach them.
    /// </summary>
    public List<UIFinanceWidget> m_DialogFinanceWidget = new();
    private bool m_EnergyCapSet;
    private InternetReachability m_CurrentNetworkReachability = InternetReachability.NotReachable;
    private DateTime m_ProtectionEnabledUntil;
    private bool m_ProtectionEnabled;
    private int m_CachedProfilePicID = -1;
    private bool m_CachedProfilePicFB;
    private int m_CachedLevel = -1;
    private string m_CachedName = "";
    private bool m_Started;
    private bool m_WasGameReady;
    private bool m_WasDataReady;
    /// <summary>
    /// Starts at -1, which differs from a capacity of 0, so even a first reading of 0 writes the
    /// label.
    /// </summary>
    private int m_ShownCapacity = -1;

    /// <summary>Shows the protection dialog; the dialog's owner plugs in here.</summary>

    public UIFinanceWidget? moneyWidget => FindWidget(m_FinanceWidgets, UserData.CurrencyType.HardCurrency);

    public UIFinanceWidget? energyWidget => FindWidget(m_FinanceWidgets, UserData.CurrencyType.Energy);

    public UIXPWidget? xpWidget => m_XPWidget;

    public bool protectionEnabled => m_ProtectionEnabled;

    /// <summary>
    /// Without a token widget this falls back to the bar's own rect, so the bar's object must carry
    /// a RectTransform.
    /// </summary>
    public Pitwall.Engine.UI.RectTransform BlockTokenWidgetTransform => m_BlockTokens != null ? m_BlockTokens.tokenTransform : GameObject.GetComponent<Pitwall.Engine.UI.RectTransform>()!;

    public void OnStart()
    {
        m_Started = true;
        // Zero stands here until the player's data arrives and RefreshBlockTokens puts in the real
        // count.
        m_BlockTokens?.Setup(0);
        // The static lambdas capture nothing: each click looks up the app or UI instance current
        // at that moment, and does nothing if there is none.
        m_ContinueButton?.SetListener(static () => App.instance?.stateManager.OnContinueButton());
        m_BackButton?.SetListener(static () => App.instance?.stateManager.OnBackButton());
        m_OptionsButton?.SetListener(static () => UIManager.instance?.ChangeScreen(OPTIONS_SCREEN, true));
        m_ProtectionContainer?.SetListener(static () => ClientContext.Current?.Frame.ShowProtectionDialog());
        m_ProfileButton?.SetListener(static () => UIManager.instance?.ChangeScreen(PLAYER_HISTORY_SCREEN, true));
        m_SimBundlesButton?.SetListener(static () => ClientContext.Current?.Frame.OpenStore(UserData.CurrencyType.Simulator));
        if (UIManager.instance is { } ui)
        {
            // Removing before adding leaves one subscription even when OnStart runs twice;
            // otherwise each screen change would refresh the badges twice.
            ui.OnScreenChange -= OnScreenChange;
            ui.OnScreenChange += OnScreenChange;
        }
        m_DebugButton?.SetShown(false);
    }

    public void OnReset()
    {
        m_Started = false;
        // With both readiness flags cleared, the first ready frame after the next OnStart runs
        // OnGameReady and OnDataReady again, which brings back the energy subscription dropped
        // below.
        m_WasGameReady = false;
        m_WasDataReady = false;
        m_ContinueButton?.RemoveAllListeners();
        m_BackButton?.RemoveAllListeners();
        m_OptionsButton?.RemoveAllListeners();
        m_ProtectionContainer?.RemoveAllListeners();
        EnergyManager.OnEnergyUpdated -= OnEnergyUpdated;
        if (UIManager.instance is { } ui)
            ui.OnScreenChange -= OnScreenChange;
    }

    /// <summary>
    /// The event does not belong to the bar, so a handler left on it would still be called after
    /// the bar is destroyed.
    /// </summary>
    protected override void OnDestroy() => EnergyManager.OnEnergyUpdated -= OnEnergyUpdated;

    public void ApplySettings(NavigationSettings settings)
    {
        m_BackButton?.SetShown(settings.showTopBarBack);
        m_ContinueButton?.SetShown(settings.showTopBarContinue);
        m_OptionsButton?.SetShown(settings.showSettingsButton);
        m_DebugButton?.SetShown(false);
        // Back takes the row's room on the screens that show it; there the gifts wait for the hub's tabs.
        m_GiftsButton?.SetShown(!settings.showTopBarBack);
    }

    /// <summary>The session became ready: the energy counter follows the energy manager from now on.</summary>
    public void OnGameReady()
    {
        // Readiness can be lost and regained without a reset, so the old handler is removed first
        // to keep a single subscription.
        EnergyManager.OnEnergyUpdated -= OnEnergyUpdated;
        EnergyManager.OnEnergyUpdated += OnEnergyUpdated;
        UpdateSimBundlesWidget();
    }

    /// <summary>The player's data arrived: every counter shows the real numbers.</summary>
    public void OnDataReady()
    {
        UpdateSimBundlesWidget();
        UpdateProtectionWidget();
        RefreshFinanceWidgets();
        RefreshBlockTokens(0);
        RefreshNotificationBadges();
    }

    /// <summary>The energy manager's update: the energy counter and the capacity label.</summary>
    public void OnEnergyUpdated()
    {
        FinanceWidgetRefreshValue(UserData.CurrencyType.Energy);
        RefreshEnergyCapValue();
    }

    private void OnScreenChange(UIScreen? screen) => RefreshNotificationBadges();

    public void RefreshNotificationBadges()
    {
        INavigationSource data = NavigationData.Source;
        // With no free time known the badge is left as it was. With a free time of 12:00, a call
        // at 11:59 hides it and one at 12:00 shows 1, provided the main tutorial is finished. No
        // timer runs here, so the badge changes only at the next call, such as a screen change.
        if (Game.IsActiveAndReady && data.FreeHardCurrencyTime is DateTime free)
        {
            if (data.MainTutorialFinished && ShellClock.UtcNow >= free)
                m_HardCurrencyBadge?.SetCount(1);
            else
                m_HardCurrencyBadge?.Hide();
        }
        RefreshProfilePicture();
    }

    public void RefreshProfilePicture()
    {
        INavigationSource data = NavigationData.Source;
        if (m_ProfilePic == null || !data.HasPlayerData)
            return;
        // The name is compared by reference, which avoids reading its characters. An equal name
        // held in a new string counts as changed and only costs one more Setup.
        if (data.FirstCosmeticId == m_CachedProfilePicID && data.UseSocialPicture == m_CachedProfilePicFB
            && data.Level == m_CachedLevel && ReferenceEquals(data.DisplayName, m_CachedName))
            return;
        m_CachedProfilePicID = data.FirstCosmeticId;
        m_CachedProfilePicFB = data.UseSocialPicture;
        m_CachedLevel = data.Level;
        m_CachedName = data.DisplayName;
        m_ProfilePic.Setup(data.DisplayName, data.FirstCosmeticId, data.UseSocialPicture, data.Level);
    }

    public void SetupProfilePicture()
    {
        INavigationSource data = NavigationData.Source;
        if (m_ProfilePic == null || !data.HasPlayerData)
            return;
        // Only the picture id and the social flag are compared, so a new level or name alone does
        // not redraw the picture here.
        if (data.FirstCosmeticId == m_CachedProfilePicID && data.UseSocialPicture == m_CachedProfilePicFB)
            return;
        m_CachedProfilePicID = data.FirstCosmeticId;
        m_CachedProfilePicFB = data.UseSocialPicture;
        m_ProfilePic.Setup(data.DisplayName, data.FirstCosmeticId, data.UseSocialPicture, -1);
    }

    public void SetupForDialogs()
    {
        SetupProfilePicture();
        RefreshFinanceWidgets();
        RefreshBlockTokens(0);
    }

    public void RefreshFinanceWidgets()
    {
        foreach (UIFinanceWidget w in m_FinanceWidgets)
            w.RefreshValue(false);
        m_XPWidget?.RefreshValue();
        RefreshEnergyCapValue();
    }

    public void FinanceWidgetSetValue(UserData.CurrencyType type, float value, bool animate)
    {
        // The given value is shown as it is, without reading the player's data, so a caller can
        // animate a counter towards a number of its choosing.
        FindWidget(m_FinanceWidgets, type)?.SetValue(value, animate);
        if (m_DialogFinanceWidget.Count > 0)
            FindWidget(m_DialogFinanceWidget, type)?.SetValue(value, animate);
        // The energy number never shows without its cap beside it, not even for a frame.
        if (type == UserData.CurrencyType.Energy)
            RefreshEnergyCapValue();
    }

    public void FinanceWidgetRefreshValue(UserData.CurrencyType type)
    {
        // XP has its own widget outside the finance lists, so it is handled before the search by
        // currency.
        if (type == UserData.CurrencyType.XP)
        {
            m_XPWidget?.RefreshValue();
            return;
        }
        FindWidget(m_FinanceWidgets, type)?.RefreshValue(false);
        FindWidget(m_DialogFinanceWidget, type)?.RefreshValue(false);
        if (type == UserData.CurrencyType.Energy)
            RefreshEnergyCapValue();
    }

    public void SetDialogFinanceWidget(UIFinanceWidget widget)
    {
        if (!m_DialogFinanceWidget.Contains(widget))
            m_DialogFinanceWidget.Add(widget);
    }

    public void ClearDialogFinanceWidget() => m_DialogFinanceWidget.Clear();

    /// <summary>The defend tokens show the player's count; the argument is not read.</summary>
    public void RefreshBlockTokens(int ignored)
    {
        // Without player data the last shown count stays.
        if (NavigationData.Source.HasPlayerData)
            m_BlockTokens?.Setup(NavigationData.Source.Defends);
    }

    public void UpdateSimBundlesWidget()
    {
        if (Game.DataIsReady)
            m_SimBundlesButton?.SetShown(NavigationData.Source.SimulatorBundlesAvailable);
    }

    public void UpdateProtectionWidget()
    {
        DateTime? end = NavigationData.Source.ProtectionEnd;
        // No end time is stored as the minimum date and leaves protection off. An end equal to the
        // present moment also counts as over, matching the check in Update.
        m_ProtectionEnabledUntil = end ?? DateTime.MinValue;
        m_ProtectionEnabled = end is DateTime e && ShellClock.UtcNow < e;
        m_ProtectionContainer?.SetShown(m_ProtectionEnabled);
    }

    public void RefreshEnergyCapValue()
    {
        int capacity = NavigationData.Source.EnergyCapacity;
        if (capacity == m_ShownCapacity)
            return;
        m_ShownCapacity = capacity;
        // A capacity of 50 reads "/50"; zero or less clears the label. The invariant culture keeps
        // the number's form the same on every device.
        if (m_EnergyCapLabel != null)
            m_EnergyCapLabel.Text = capacity > 0 ? "/" + capacity.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
    }

    /// <summary>Seconds of protection left; 0 when none.</summary>
    public double protectionSecondsLeft => m_ProtectionEnabled ? Math.Max(0, (m_ProtectionEnabledUntil - ShellClock.UtcNow).TotalSeconds) : 0;

    protected override void Update()
    {
        if (!m_Started)
            return;
        // The session's readiness is followed here, so the bar needs no event of its own from it.
        bool gameReady = Game.IsActiveAndReady;
        if (gameReady && !m_WasGameReady)
            OnGameReady();
        m_WasGameReady = gameReady;
        // Player data is required as well, because OnDataReady runs once per rise and its
        // refreshes skip the picture and the tokens without it.
        bool dataReady = gameReady && Game.DataIsReady && NavigationData.Source.HasPlayerData;
        if (dataReady && !m_WasDataReady)
            OnDataReady();
        m_WasDataReady = dataReady;
        if (!gameReady || !Game.DataIsReady)
            return;
        if (!m_EnergyCapSet)
        {
            m_EnergyCapSet = true;
            RefreshEnergyCapValue();
        }
        InternetReachability now = ReachabilityProvider.Current;
        if (now != m_CurrentNetworkReachability)
        {
            m_CurrentNetworkReachability = now;
            // Anything other than a local network counts as poor, including no connection. The
            // containers are touched only when the state changes.
            bool poor = now != InternetReachability.ReachableViaLocalAreaNetwork;
            foreach (GameObject go in m_ContainersToEnableOnPoorConnection)
                go.SetActive(poor);
        }
        // Protection runs out by the clock, with no event. Clearing the flag makes this run once;
        // only UpdateProtectionWidget can turn it on again.
        if (m_ProtectionEnabled && ShellClock.UtcNow >= m_ProtectionEnabledUntil)
        {
            m_ProtectionEnabled = false;
            m_ProtectionContainer?.SetShown(false);
        }
    }

    /// <summary>
    /// The first match in list order wins, so a second widget of the same currency in a list gets
    /// no values through this search. Null means none matches, and callers must allow for it.
    /// </summary>
    private static UIFinanceWidget? FindWidget(List<UIFinanceWidget> widgets, UserData.CurrencyType type)
    {
        foreach (UIFinanceWidget w in widgets)
            if (w.currencyType == type)
                return w;
        return null;
    }
}
