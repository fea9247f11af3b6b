using System.Collections;
using Pitwall.Engine;

namespace Pitwall.Client.UI.Screens;

/// <summary>
/// Base of every screen: registered once when its scene loads, entered and exited as it becomes and stops being
/// current, updated while current, unloaded with its scene.
/// </summary>
public abstract class UIScreen : Component
{
    public enum Background
    {
        None = 0,
        CarScene = 1,
        Race = 2,
    }

    private static Action? s_OnScreenEnter
    {
        get => S.OnScreenEnter;
        set => S.OnScreenEnter = value;
    }

    private static StaticState S => ClientContext.Statics<StaticState>();

    /// <summary>This client's share of the type's state: two clients in one process never see each other's.</summary>
    private sealed class StaticState
    {
        public Action? OnScreenEnter;
    }

    public NavigationSettings NavigationSettings = new();
    /// <summary>Scroll views put back at the start of their content one frame after every entry.</summary>
    public readonly List<IScrollResettable> m_ScrollsToReset = new();
    public readonly List<UIWidgetBase?> m_Widgets = new();
    /// <summary>Objects shown or hidden by the main tutorial's progress on every entry.</summary>
    public readonly List<TutorialManager.TutorialDependentObjects> m_TutorialDependentObjects = new();
    /// <summary>The optional player header, set up for the player on every entry.</summary>
    public UIPlayerDetails? m_PlayerDetails;
    /// <summary>The optional race card, given the player's current race on every entry.</summary>
    public UIRaceDetails? m_RaceDetailsDetails;
    public bool m_RaceRepresentationEnabled;
    public UIManager.ScreenSet m_ScreenSet = UIManager.ScreenSet.NotSet;
    protected GameObject? m_ResizeContainer;
    private readonly List<IReleasableLoad> m_AsyncLoadsToCleanUp = new();
    /// <summary>Canvases and masks: enabled while the screen's UI is active.</summary>
    public readonly List<Component?> m_Canvases = new();
    public readonly List<Component?> m_RectMasks = new();
    /// <summary>Animators: enabled while the UI is active, when animations are processed.</summary>
    public readonly List<Component?> m_Animators = new();
    /// <summary>Animated objects restarted (switched off and on) when the UI is activated with animations.</summary>
    public readonly List<GameObject?> m_Animations = new();
    protected bool m_DelayTurnOff;
    protected bool m_UIActive;
    public bool m_RefreshTournamentObjectsOnBaseEnter = true;
    public readonly List<GameObject?> m_ClubObjectsOn = new();
    public readonly List<GameObject?> m_NationalObjectsOn = new();
    public readonly List<GameObject?> m_NationalObjectsOff = new();
    public readonly List<TextHelpInfo?> textHelpInfos = new();

    public static event Action? OnScreenEnter
    {
        add => s_OnScreenEnter += value;
        remove => s_OnScreenEnter -= value;
    }

    public bool isUIActive => m_UIActive;

    public bool delayTurnOff => m_DelayTurnOff;

    public UIManager.ScreenSet screenSet
    {
        get => m_ScreenSet;
        set => m_ScreenSet = value;
    }

    public bool raceRepresentationEnabled => m_RaceRepresentationEnabled;

    public UIPlayerDetails? playerDetails => m_PlayerDetails;

    public IReadOnlyList<TutorialManager.TutorialDependentObjects> TutorialDependentObjects => m_TutorialDependentObjects;

    /// <summary>The container the safe area fits: the safe-area helper's when the screen has one, else its first child.</summary>
    public GameObject? resizeContainer => m_ResizeContainer;

    public int pendingReleaseCount => m_AsyncLoadsToCleanUp.Count;

    public bool continueButtonActive { set => UIManager.instance?.navigation?.SetContinueButtonActive(value); }

    public bool continueButtonInteractable { set => UIManager.instance?.navigation?.SetContinueButtonInteractable(value); }

    public bool backButtonActive { set => UIManager.instance?.navigation?.SetBackButtonActive(value); }

    public bool backButtonInteractable { set => UIManager.instance?.navigation?.SetBackButtonInteractable(value); }

    /// <summary>Builds the screen's tree under its root object, before the screen wakes. Screens draw themselves here.</summary>
    public virtual void BuildView(GameObject root)
    {
    }

    protected override void Awake()
    {
        UISafeAreaHelper? helper = GetComponent<UISafeAreaHelper>();
        if (GameObject.Children.Count > 0)
        {
            helper?.GetRectChild();
            m_ResizeContainer = helper?.safeAreaTransform?.GameObject ?? GameObject.Children[0];
        }
        helper?.OnStart();
        // A loaded screen stays hidden until it is entered.
        GameObject.SetActive(false);
    }

    public virtual void OnStart()
    {
        foreach (UIWidgetBase? w in m_Widgets)
            w?.OnStart();
    }

    public virtual void OnEnter()
    {
        GameObject.SetActive(true);
        if (m_ScrollsToReset.Count > 0 && App.instance != null)
            App.instance.StartRoutine(ResetScrollsNextFrame());
        UINavigation? nav = UIManager.instance?.navigation;
        if (nav != null)
        {
            nav.GameObject.SetActive(true);
            nav.OnEnter();
            nav.Apply(NavigationSettings);
        }
        if (Game.IsActive)
        {
            Game.instance?.tutorialManager.ProcessTutorialDependentObjects(m_TutorialDependentObjects);
            s_OnScreenEnter?.Invoke();
        }
        m_PlayerDetails?.SetupForPlayer();
        SetupRaceDetails();
        foreach (UIWidgetBase? w in m_Widgets)
            w?.OnEnter();
        UIManager.instance?.RaceScene?.GameObject.SetActive(m_RaceRepresentationEnabled);
        if (m_RefreshTournamentObjectsOnBaseEnter)
            UpdateGameModeUI();
    }

    public virtual void UpdateGameModeUI()
    {
        Game? game = Game.instance;
        if (game == null || !Game.IsActiveAndReady || !Game.DataIsReady)
            return;
        bool club = game.m_TeamMode == Game.TeamMode.Club;
        SetAll(m_ClubObjectsOn, club);
        SetAll(m_NationalObjectsOn, !club);
        SetAll(m_NationalObjectsOff, club);
    }

    public virtual void SetupRaceDetails() => m_RaceDetailsDetails?.SetupCurrentRace();

    public virtual void OnUpdate()
    {
        foreach (UIWidgetBase? w in m_Widgets)
            w?.OnUpdate();
    }

    public virtual void OnExit()
    {
        foreach (UIWidgetBase? w in m_Widgets)
            w?.OnExit();
        foreach (IReleasableLoad load in m_AsyncLoadsToCleanUp)
            load.ReleaseLoad();
        m_AsyncLoadsToCleanUp.Clear();
        if (!m_DelayTurnOff)
            SetUIActive(false, true, true);
        UIManager? ui = UIManager.instance;
        if (ui != null && ui.isReady)
            ui.navigation?.OnExit();
    }

    public virtual void OnUnload()
    {
        GameUtility.RemoveAllListeners(GameObject, includeInactive: true);
        foreach (UIWidgetBase? w in m_Widgets)
            w?.OnUnload();
    }

    public void RegisterTextHelpInfo(TextHelpInfo help)
    {
        if (!textHelpInfos.Contains(help))
            textHelpInfos.Add(help);
    }

    public void UnRegisterTextHelpInfo(TextHelpInfo help) => textHelpInfos.Remove(help);

    public void SetupTextHelpInfos()
    {
        foreach (TextHelpInfo? help in textHelpInfos)
            help?.OnEnter();
    }

    public virtual UIManager.NavigationResult OnContinueButton() => UIManager.NavigationResult.LetGameStateHandle;

    public virtual UIManager.NavigationResult OnBackButton() => UIManager.NavigationResult.LetGameStateHandle;

    public virtual void PlayScreenTransition() => AudioManager.instance?.Play(AudioManager.Sound.ScreenTransition);

    /// <summary>False keeps the screen current; it then runs the retry action when it may leave.</summary>
    public virtual bool AllowScreenChange(Action retry) => true;

    public virtual void SetUIActive(bool active, bool changingScreen, bool processAnimations)
    {
        if (processAnimations)
            SetAnimationsActive(active);
        foreach (Component? c in m_Canvases)
            if (c != null)
                c.Enabled = active;
        foreach (Component? c in m_RectMasks)
            if (c != null)
                c.Enabled = active;
        _ = background;
        UINavigation? nav = UIManager.instance?.navigation;
        if (nav != null)
        {
            if (active)
                nav.Apply(NavigationSettings);
            else
                nav.HideBars();
        }
        m_UIActive = active;
    }

    public virtual Background background => Background.None;

    public void SetAnimationsActive(bool active)
    {
        foreach (Component? c in m_Animators)
            if (c != null)
                c.Enabled = active;
        if (!active)
            return;
        // Switching an animated object off and on again starts its animation from the beginning.
        foreach (GameObject? animated in m_Animations)
        {
            if (animated == null || !animated.ActiveSelf)
                continue;
            animated.SetActive(false);
            animated.SetActive(true);
        }
    }

    public void DelayTurnOff(bool delay) => m_DelayTurnOff = delay;

    /// <summary>A sprite loaded for this screen, released on exit; the same sprite is kept once.</summary>
    public void RegisterAsyncSpriteToCleanUp(IReleasableLoad sprite) => RegisterLoadToCleanUp(sprite);

    /// <summary>A texture loaded for this screen, released on exit; the same texture is kept once.</summary>
    public void RegisterAsyncTexture2DToCleanUp(IReleasableLoad texture) => RegisterLoadToCleanUp(texture);

    private void RegisterLoadToCleanUp(IReleasableLoad load)
    {
        if (!m_AsyncLoadsToCleanUp.Contains(load))
            m_AsyncLoadsToCleanUp.Add(load);
    }

    private IEnumerator ResetScrollsNextFrame()
    {
        yield return null;
        foreach (IScrollResettable scroll in m_ScrollsToReset)
            scroll.ResetToStart();
    }

    private static void SetAll(List<GameObject?> objects, bool active)
    {
        foreach (GameObject? o in objects)
            o?.SetActive(active);
    }
}
