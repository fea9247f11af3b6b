using Pitwall.Engine;

namespace Pitwall.Client.UI.Screens;

/// <summary>
/// The navigation frame around every screen: the top bar and the bottom bar in the core scene "navigation". Each
/// screen's settings say which parts it wants; the screen base applies them on entry.
/// </summary>
public class UINavigation : Component, IPlayerDataDisplay
{
    public List<UIWidgetBase> m_Widgets = new();
    public UITopBar? topBar;
    public UIBottomBar? bottomBar;
    public UIParticleManager? particlesWidget;
    public List<object> m_TutorialDependentObjects = new();
    private Pitwall.Engine.UI.RectTransform? mResizeContainer;
    private bool mHasStarted;
    private NavigationSettings m_Settings = new();

    public bool topBarShown => topBar != null && topBar.GameObject.ActiveSelf;

    public bool bottomBarShown => bottomBar != null && bottomBar.GameObject.ActiveSelf;

    public NavigationSettings settings => m_Settings;

    public bool hasStarted => mHasStarted;

    public int resetCount { get; private set; }

    public IReadOnlyList<object> TutorialDependentObjects => m_TutorialDependentObjects;

    /// <summary>The back button a player sees: the bottom bar's, else the top bar's.</summary>
    public ActionButton? backButton => bottomBar?.m_BackButton ?? topBar?.m_BackButton;

    public ActionButton? continueButton => bottomBar?.m_ContinueButton ?? topBar?.m_ContinueButton;

    /// <summary>Raised whenever what the frame shows changes.</summary>
    public event Action? Changed;

    protected override void Awake()
    {
        if (GameObject.Children.Count > 0)
            mResizeContainer = GameObject.Children[0].GetComponent<Pitwall.Engine.UI.RectTransform>();
        _ = mResizeContainer;
    }

    public void OnStart()
    {
        if (mHasStarted)
            return;
        mHasStarted = true;
        PlugIntoPlayerData();
        topBar?.OnStart();
        bottomBar?.OnStart();
        FillTutorialDependentObjects();
        foreach (UIWidgetBase w in m_Widgets)
            w.OnStart();
        HideNavigation();
    }

    /// <summary>The frame has started once: from then on the player's data refreshes its widgets and flies to them.</summary>
    public bool pluggedIntoPlayerData { get; private set; }

    private void PlugIntoPlayerData() => pluggedIntoPlayerData = true;

    private UITopBar? Top() => topBar;

    private UIParticleManager? Particles() => particlesWidget ?? GetComponentInChildren<UIParticleManager>();

    public void RefreshFinanceWidgets() => Top()?.RefreshFinanceWidgets();

    public void RefreshFinanceWidget(UserData.CurrencyType type) => Top()?.FinanceWidgetRefreshValue(type);

    public void UpdateProtectionWidget() => Top()?.UpdateProtectionWidget();

    public void RefreshBlockTokens() => Top()?.RefreshBlockTokens(0);

    public void RefreshProfilePicture() => Top()?.RefreshProfilePicture();

    public void RefreshNotificationBadges()
    {
        Top()?.RefreshNotificationBadges();
        bottomBar?.RefreshNotificationBadges();
    }

    public void AnimateXPWidget(UserData data, XP.XPResponse xp)
    {
        UIXPWidget? widget = Top()?.xpWidget;
        if (widget == null)
            data.StoreXP(xp);
        else
            widget.SetValueWithAnimation(xp, () => data.StoreXP(xp));
    }

    // Reward flights end on the top bar's widgets: with a particle layer they count up as the particles land,
    // without one they show the stored value at once, so the bar never goes stale.
    public void TriggerCurrencyParticles(int amount, UserData.CurrencyType currency, object? start, Action? done)
    {
        Action landed = () =>
        {
            Top()?.FinanceWidgetRefreshValue(currency);
            done?.Invoke();
        };
        if (Particles() is { } particles)
            particles.TriggerCurrencyParticles(amount, currency, 0f, start as Pitwall.Engine.UI.RectTransform, null, landed);
        else
            landed();
    }

    public void TriggerXPParticles(XP.XPResponse xp, object? start)
    {
        Action landed = () => Top()?.FinanceWidgetRefreshValue(UserData.CurrencyType.XP);
        if (Particles() is { } particles)
            particles.TriggerXPParticles(xp, 0f, start as Pitwall.Engine.UI.RectTransform, null, landed);
        else
            landed();
    }

    public void TriggerNonCurrencyParticles(int amount, int current, NonCurrencyParticle type, object? start, Action? done)
    {
        Action landed = () =>
        {
            Top()?.RefreshBlockTokens(0);
            done?.Invoke();
        };
        if (Particles() is { } particles)
            particles.TriggerNonCurrencyParticles(amount, current, (UIParticleType)(int)type, 0f, start as Pitwall.Engine.UI.RectTransform, null, landed, null);
        else
            landed();
    }

    public void OnReset()
    {
        resetCount++;
        mHasStarted = false;
        GameObject.SetActive(false);
        topBar?.OnReset();
        bottomBar?.OnReset();
    }

    /// <summary>
    /// The currency pills' store "+" marks show only once the tutorial has shown the store: before that the store
    /// cannot open, so nothing offers it.
    /// </summary>
    private void FillTutorialDependentObjects()
    {
        if (topBar == null || m_TutorialDependentObjects.OfType<TutorialManager.TutorialDependentObjects>().Any(e => e.StartedStepID == TutorialManager.LAST_STEP_SHOW_STORE))
            return;
        var store = new TutorialManager.TutorialDependentObjects { StartedStepID = TutorialManager.LAST_STEP_SHOW_STORE };
        foreach (UIFinanceWidget widget in topBar.m_FinanceWidgets)
            if (widget.GameObject.Find("Store") is { } plus)
                store.Objects.Add(plus);
        if (store.Objects.Count > 0)
            m_TutorialDependentObjects.Add(store);
    }

    public void OnEnter()
    {
        foreach (UIWidgetBase w in m_Widgets)
            w.OnEnter();
        if (Game.IsActiveAndReady && Game.instance?.tutorialManager is { } tutorial)
            tutorial.ProcessTutorialDependentObjects(m_TutorialDependentObjects);
    }

    public void OnExit()
    {
        foreach (UIWidgetBase w in m_Widgets)
            w.OnExit();
    }

    public void OnUpdate()
    {
        foreach (UIWidgetBase w in m_Widgets)
            w.OnUpdate();
    }

    public void ApplySettings(NavigationSettings settings)
    {
        settings = WithoutHubWhileTeamless(settings);
        m_Settings = settings;
        if (topBar != null)
        {
            topBar.GameObject.SetActive(settings.showTopBar);
            if (settings.showTopBar)
                topBar.ApplySettings(settings);
        }
        if (bottomBar != null)
        {
            if (settings.showBottomBar)
            {
                bottomBar.m_TriggeredChangeScreen = true;
                bottomBar.GameObject.SetActive(true);
                bottomBar.ApplySettings(settings);
                bottomBar.m_TriggeredChangeScreen = false;
            }
            else
            {
                bottomBar.GameObject.SetActive(false);
            }
        }
        Changed?.Invoke();
    }

    // A player without a team reaches screens such as the store from the forced team choice; the menu would lead
    // to hub screens of a team he does not have, so the bar offers the way back instead.
    private static NavigationSettings WithoutHubWhileTeamless(NavigationSettings settings)
    {
        if (!settings.showBottomBar || !settings.showBottomBarNavigation || ClientContext.Current?.TeamSession.Teams?.needsTeam != true)
            return settings;
        NavigationSettings shown = settings.Copy();
        shown.showBottomBarNavigation = false;
        shown.showBottomBarBack = true;
        return shown;
    }

    /// <summary>The screen base's name for applying settings.</summary>
    public void Apply(NavigationSettings settings) => ApplySettings(settings);

    public void HideNavigation()
    {
        topBar?.GameObject.SetActive(false);
        bottomBar?.GameObject.SetActive(false);
        Changed?.Invoke();
    }

    public void HideBars() => HideNavigation();

    public void SetContinueActive(bool active)
    {
        topBar?.SetContinueActive(active);
        bottomBar?.SetContinueActive(active);
        SyncButtonContainer();
    }

    public void SetContinueInteractable(bool interactable)
    {
        topBar?.SetContinueInteractable(interactable);
        bottomBar?.SetContinueInteractable(interactable);
        Changed?.Invoke();
    }

    public void SetBackActive(bool active)
    {
        topBar?.SetBackActive(active);
        bottomBar?.SetBackActive(active);
        SyncButtonContainer();
    }

    public void SetBackInteractable(bool interactable)
    {
        topBar?.SetBackInteractable(interactable);
        bottomBar?.SetBackInteractable(interactable);
        Changed?.Invoke();
    }

    public void SetBackButtonActive(bool active) => SetBackActive(active);

    public void SetContinueButtonActive(bool active) => SetContinueActive(active);

    public void SetBackButtonInteractable(bool interactable) => SetBackInteractable(interactable);

    public void SetContinueButtonInteractable(bool interactable) => SetContinueInteractable(interactable);

    // A button switched on by a screen needs its container shown, or it would be on but out of sight.
    private void SyncButtonContainer()
    {
        if (bottomBar?.m_ButtonContainer is { } container)
        {
            bool any = (bottomBar.m_BackButton?.GameObject.ActiveSelf ?? false) || (bottomBar.m_ContinueButton?.GameObject.ActiveSelf ?? false);
            container.SetActive(any);
        }
        Changed?.Invoke();
    }
}
