/*
 * Runs the bottom bar in both directions: a toggle the player switches on changes the screen or
 * opens a dialog, and a screen change from elsewhere moves the highlight. OnStart wires buttons,
 * toggles and static events, and OnReset undoes that, also on destroy. Toggles, their data and
 * their labels are parallel arrays matched by index. Switching a toggle from code also raises its
 * listener, so m_TriggeredChangeScreen is set around such switches to keep them from navigating.
 * Badge counts come from NavigationData.Source.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Screens;

/// <summary>
/// The bottom bar: one toggle per hub screen with its badge, highlighted while its screen is current, and the back
/// and continue buttons.
/// </summary>
public class UIBottomBar : UINavigationBar
{
    public const string CHAT_SCREEN = "ChatScreen";
    public const string CHAT_BADGE_TEXT = "!";

    /// <summary>One toggle's target: a screen by name, else a dialog by object name; its label and other screens it stands for.</summary>
    public class NavToggleData
    {
        public string Screen = "";
        public string DialogBox = "";
        public string ToggleText = "";
        /// <summary>When set, the label is this text id, localised (and switched with the language).</summary>
        public LocId ToggleTextId;
        public string[]? AlsoHighlightForScreens;
    }

    public GameObject? m_ButtonContainer;
    public GameObject? m_NavigationMenu;
    public Toggle[] m_Toggles = [];
    public NavToggleData[] m_ToggleData = [];
    public Label[] m_ToggleLabels = [];
    public UICountBadge? m_ChatBadge;
    public UICountBadge? m_TeamBadge;
    public UICountBadge? m_SeasonBadge;
    public UICountBadge? m_NewsBadge;
    public Image? m_TeamBadgeBackgroundImage;
    public Image? m_TeamBadgeIconImage;
    private readonly AsyncSprite m_LogoHandle = new();
    private readonly AsyncSprite m_BadgeBackingHandle = new();
    public CanvasGroup? m_TeamBadgeIconImageCanvasGroup;
    /// <summary>
    /// While true, OnToggleValueChanged ignores what the toggles report, so switches made by code
    /// don't change the screen.
    /// </summary>
    public bool m_TriggeredChangeScreen;
    /// <summary>
    /// The toggle of the current screen, or null if no toggle stands for it; OnDialogClosed puts
    /// the highlight back from here.
    /// </summary>
    private Toggle? m_PreviouslyHighlightedToggle;
    /// <summary>
    /// Listener i belongs to toggle i. The delegates are kept because each is a separate closure
    /// that can only be removed by its own reference.
    /// </summary>
    private readonly List<Action<bool>> m_ToggleListeners = new();
    private bool m_Subscribed;

    public Toggle? highlightedToggle => m_PreviouslyHighlightedToggle;

    /// <summary>
    /// Taken from the first toggle, so the toggles are expected to share one group.
    /// </summary>
    public ToggleGroup? toggleGroup => m_Toggles.Length > 0 ? m_Toggles[0].Group : null;

    public void OnStart()
    {
        m_ContinueButton?.SetListener(static () => App.instance?.stateManager.OnContinueButton());
        m_BackButton?.SetListener(static () => App.instance?.stateManager.OnBackButton());
        if (m_Toggles.Length > 0)
        {
            // Clears the listeners of an earlier start, so a second OnStart doesn't make one tap
            // count twice.
            RemoveToggleListeners();
            for (int i = 0; i < m_ToggleData.Length && i < m_Toggles.Length; i++)
            {
                NavToggleData data = m_ToggleData[i];
                // The hub's toggle starts on, without notifying, so that wiring the bar doesn't
                // itself ask for a screen change.
                if (data.Screen == nameof(SeasonScreen))
                    m_Toggles[i].SetIsOnWithoutNotify(true);
                // A text id of 0 means none is set, and the plain ToggleText is used.
                if (i < m_ToggleLabels.Length)
                    GameUtility.SetOptionalText(m_ToggleLabels[i], data.ToggleTextId.v != 0 ? UIText.Get(data.ToggleTextId.v) : data.ToggleText);
                // Each closure needs its own copy: a for loop has one shared i, so every listener
                // would otherwise see the value it had after the loop.
                int entry = i;
                Action<bool> listener = value => OnToggleValueChanged(value, entry);
                m_ToggleListeners.Add(listener);
                m_Toggles[i].OnValueChanged.AddListener(listener);
            }
            // Done once per start and reset cycle. Without a UI manager the flag stays false, so a
            // later OnStart can still subscribe.
            if (!m_Subscribed && UIManager.instance is { } ui)
            {
                m_Subscribed = true;
                ui.OnScreenChange += OnScreenChange;
                UIDialogBox.OnDialogBoxClosed += OnDialogClosed;
                Localisation.OnLanguageChange += RelabelToggles;
            }
        }
        // Removing first keeps one subscription however often OnStart runs; removing a handler
        // that isn't there does nothing.
        Game.OnGameModeChanged -= OnGameModeChanged;
        Game.OnGameModeChanged += OnGameModeChanged;
        TeamsData.OnNationalChatUpdated -= OnChatUpdated;
        TeamsData.OnNationalChatUpdated += OnChatUpdated;
    }

    private void OnChatUpdated(TeamsData.TeamChat chat) => UpdateChatBadge();

    public void OnReset()
    {
        m_ContinueButton?.RemoveAllListeners();
        m_BackButton?.RemoveAllListeners();
        RemoveToggleListeners();
        Game.OnGameModeChanged -= OnGameModeChanged;
        TeamsData.OnNationalChatUpdated -= OnChatUpdated;
        // These events outlive the bar or belong to another object, so a handler left behind would
        // keep the bar alive and be called after the reset.
        if (m_Subscribed)
        {
            m_Subscribed = false;
            if (UIManager.instance is { } ui)
                ui.OnScreenChange -= OnScreenChange;
            UIDialogBox.OnDialogBoxClosed -= OnDialogClosed;
            Localisation.OnLanguageChange -= RelabelToggles;
        }
    }

    protected override void OnDestroy()
    {
        OnReset();
        m_LogoHandle.OnDestroy();
        m_BadgeBackingHandle.OnDestroy();
    }

    private void RemoveToggleListeners()
    {
        // Pairs by index, so m_Toggles must keep its order between OnStart and this call.
        for (int i = 0; i < m_ToggleListeners.Count && i < m_Toggles.Length; i++)
            m_Toggles[i].OnValueChanged.RemoveListener(m_ToggleListeners[i]);
        m_ToggleListeners.Clear();
    }

    private void RelabelToggles()
    {
        // Labels with a fixed ToggleText have id 0 and are left alone, as they don't depend on the
        // language.
        for (int i = 0; i < m_ToggleData.Length && i < m_ToggleLabels.Length; i++)
            if (m_ToggleData[i].ToggleTextId.v != 0)
                GameUtility.SetOptionalText(m_ToggleLabels[i], UIText.Get(m_ToggleData[i].ToggleTextId.v));
    }

    public void ApplySettings(NavigationSettings settings)
    {
        m_NavigationMenu?.SetActive(settings.showBottomBarNavigation);
        m_BackButton?.SetShown(settings.showBottomBarBack);
        m_ContinueButton?.SetShown(settings.showBottomBarContinue);
        // The container shows if at least one of its two buttons does, so no empty holder is left
        // on screen.
        m_ButtonContainer?.SetActive(settings.showBottomBarBack || settings.showBottomBarContinue);
    }

    public void OnScreenChange(UIScreen? screen)
    {
        // Everything goes off first, so a screen that no toggle stands for, or a null screen,
        // leaves the bar without a highlight.
        AllTogglesOff();
        string? name = screen?.GameObject.Name;
        m_PreviouslyHighlightedToggle = null;
        if (name != null)
        {
            for (int i = 0; i < m_ToggleData.Length && i < m_Toggles.Length; i++)
            {
                // The first match wins, so if two entries list the same screen, the earlier one is
                // highlighted.
                if (!Highlights(m_ToggleData[i], name))
                    continue;
                SwitchOn(m_Toggles[i]);
                m_PreviouslyHighlightedToggle = m_Toggles[i];
                break;
            }
        }
        RefreshNotificationBadges();
    }

    /// <summary>A screen a toggle opens, other than the hub.</summary>
    public bool IsTab(string? screen)
    {
        if (string.IsNullOrEmpty(screen) || screen == nameof(SeasonScreen))
            return false;
        // Only an entry's own Screen counts here, not AlsoHighlightForScreens: TransferScreen
        // lights the team toggle but is no tab.
        foreach (NavToggleData data in m_ToggleData)
            if (data.Screen == screen)
                return true;
        return false;
    }

    private static bool Highlights(NavToggleData data, string screen)
    {
        if (data.Screen == screen)
            return true;
        if (data.AlsoHighlightForScreens == null)
            return false;
        foreach (string other in data.AlsoHighlightForScreens)
            if (other == screen)
                return true;
        return false;
    }

    private void AllTogglesOff()
    {
        // Lifts the group's rule that one toggle stays on, switches them off under the guard flag,
        // then restores the group's former setting.
        ToggleGroup? group = toggleGroup;
        bool allow = group?.AllowSwitchOff ?? true;
        if (group != null)
            group.AllowSwitchOff = true;
        m_TriggeredChangeScreen = true;
        foreach (Toggle t in m_Toggles)
            t.IsOn = false;
        m_TriggeredChangeScreen = false;
        if (group != null)
            group.AllowSwitchOff = allow;
    }

    private void SwitchOn(Toggle toggle)
    {
        m_TriggeredChangeScreen = true;
        toggle.IsOn = true;
        m_TriggeredChangeScreen = false;
    }

    public void OnToggleValueChanged(bool value, int entry)
    {
        // Ignores switches made by code, the toggle that goes off when another goes on, and an
        // index outside the data.
        if (m_TriggeredChangeScreen || !value || entry < 0 || entry >= m_ToggleData.Length)
            return;
        NavToggleData data = m_ToggleData[entry];
        UIManager? ui = UIManager.instance;
        if (!string.IsNullOrEmpty(data.Screen))
        {
            // Tapping the toggle of the screen already shown does nothing.
            if (ui == null || ui.CurrentScreenName == data.Screen)
                return;
            m_TriggeredChangeScreen = true;
            try
            {
                // Tabs take each other's place, so back from a tab returns to where the tabs were entered (the hub
                // first of all), not through every tab visited; the hub is the root and forgets what lay behind it.
                bool toHub = data.Screen == nameof(SeasonScreen);
                if (toHub)
                    ui.ClearBackStack();
                // The second argument is true only when leaving a screen that is no tab for one
                // that isn't the hub. From the hub to the team tab it is true; from there to the
                // store it is false; from TransferScreen to the store it is true.
                ui.ChangeScreen(data.Screen, !toHub && !IsTab(ui.CurrentScreenName));
            }
            finally
            {
                // In a finally block, since a screen change that throws would otherwise leave the
                // flag set and the toggles dead.
                m_TriggeredChangeScreen = false;
            }
        }
        else if (!string.IsNullOrEmpty(data.DialogBox))
        {
            ui?.dialogBoxManager?.GetDialog(data.DialogBox)?.Show();
        }
    }

    private void OnDialogClosed(UIDialogBox dialog)
    {
        // A toggle that opens a dialog takes the highlight without a screen change, so closing the
        // dialog returns it to the current screen's toggle.
        Toggle? remembered = m_PreviouslyHighlightedToggle;
        if (remembered == null)
            return;
        AllTogglesOff();
        SwitchOn(remembered);
    }

    public void RefreshNotificationBadges()
    {
        // Badges are refreshed only in the frontend state; elsewhere they keep what they last
        // showed.
        if (!Game.IsActiveAndReady || Game.instance?.stateManager.currentState is not FrontendState)
            return;
        INavigationSource data = NavigationData.Source;
        // Until the main tutorial is finished, the four badges stay hidden whatever the counts
        // are.
        if (!data.MainTutorialFinished)
        {
            m_ChatBadge?.Hide();
            m_TeamBadge?.Hide();
            m_SeasonBadge?.Hide();
            m_NewsBadge?.Hide();
            return;
        }
        UpdateChatBadge();
        m_TeamBadge?.SetCount(data.TransferNotifications);
        m_SeasonBadge?.SetCount(data.SeasonRewardsWaiting);
        m_NewsBadge?.SetCount(data.NewsWaiting);
    }

    public void UpdateChatBadge()
    {
        if (!Game.IsActiveAndReady || m_ChatBadge == null)
            return;
        INavigationSource data = NavigationData.Source;
        // The chat badge is a mark, not a count, and stays hidden while the chat screen itself is
        // open.
        if (data.MainTutorialFinished && data.HasUnreadTeamChat && UIManager.instance?.CurrentScreenName != CHAT_SCREEN)
            m_ChatBadge.SetText(CHAT_BADGE_TEXT);
        else
            m_ChatBadge.Hide();
    }

    public void OnGameModeChanged()
    {
        (int background, int icon) = NavigationData.Source.TeamBadge;
        UpdateTeamIcon(background, icon);
    }

    /// <summary>The team toggle's badge: the club's logo, or in national mode the flag, over its backing.</summary>
    public void UpdateTeamIcon(int backgroundId, int iconId)
    {
        bool club = Game.instance?.m_TeamMode != Game.TeamMode.National;
        if (m_TeamBadgeIconImageCanvasGroup != null)
            m_TeamBadgeIconImageCanvasGroup.Alpha = club ? 1 : 0;
        TeamCosmeticsManager? cosmetics = TeamsSession.Current?.Teams;
        if (cosmetics?.BadgeAndColourData == null)
            return;
        string logo = club
            ? cosmetics.GetBadgeLogo(iconId).Icon
            : cosmetics.GetNationalFlag((int)(TeamsSession.PlayerNationality ?? 0)).Icon;
        // The image is set in the callback, because the handle's sprite is read only once the load
        // reports back.
        m_LogoHandle.Load(logo, () => GameUtility.SetSpriteCanBeNull(m_TeamBadgeIconImage, m_LogoHandle.sprite));
        m_BadgeBackingHandle.Load(cosmetics.GetBadgeBackground(backgroundId).Backing,
            () => GameUtility.SetSpriteCanBeNull(m_TeamBadgeBackgroundImage, m_BadgeBackingHandle.sprite));
    }

    /// <summary>The loaded team logo (or flag) and badge backing of the team toggle.</summary>
    public Pitwall.Engine.Sprite? teamBadgeLogo => m_LogoHandle.sprite;

    public Pitwall.Engine.Sprite? teamBadgeBacking => m_BadgeBackingHandle.sprite;

    /// <summary>
    /// Sets the same flag the bar uses around its own switches; while it is true, toggle taps don't
    /// navigate.
    /// </summary>
    public void SetIgnoreScreenChange(bool ignore) => m_TriggeredChangeScreen = ignore;
}
