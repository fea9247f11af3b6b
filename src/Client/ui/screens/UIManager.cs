/*
 * Holds the screen manager's shared state and its life cycle as a component. Awake publishes the
 * instance, reads the screen sets, installs the client's scenes and puts up an opaque cover; it
 * has to run before screens are loaded, because the loading code reads the sets it stores. After
 * that Update drives the current screen and follows the canvas size, and LateUpdate tracks whether
 * a press began over the UI. The fields here are filled by the loading, navigation, race and fade
 * code and read from outside through the properties.
 */
using System.Collections;
using Pitwall.Engine;

namespace Pitwall.Client.UI.Screens;

/// <summary>
/// The screen manager: loads the scenes that hold the screens, keeps the registry and the back stack, switches
/// the current screen, answers back and continue, runs the start-up fade and unloads the screens on a restart.
/// </summary>
public partial class UIManager : Component
{
    /// <summary>
    /// The numbers are array indexes into the asset's sets and into m_ScreenSetLoaded, so their
    /// order must match the asset. Count sizes the flag array and must stay one above the last real
    /// set.
    /// </summary>
    public enum ScreenSet
    {
        Boot = 0,
        Shared = 1,
        Frontend = 2,
        Count = 3,
        NotSet = 4,
    }

    /// <summary>
    /// When a screen answers LetGameStateHandle to back, OnBackButton tries the back stack; the
    /// caller gets that value only if the stack is empty too. The other answer a screen gives is
    /// passed straight on.
    /// </summary>
    public enum NavigationResult
    {
        HandledByNavigationStack = 0,
        HandledByScreen = 1,
        LetGameStateHandle = 2,
    }

    public delegate void ScreenChangeDelegate(UIScreen? screen);

    public const string SCREEN_SET_PATH = "UI/ScreenSets";
    /// <summary>
    /// ChangeScreen uses such a name twice, first for the registered root object and then for the
    /// scene to load, so both must carry it.
    /// </summary>
    public const string LOADING_SCREEN = "LoadingScreen";
    public const string DIALOG_BOXES = "DialogBoxes";
    public const string NAVIGATION_SCREEN = "navigation";
    public const string FIELD_SCREEN = "MatchRepresentation";
    public const string TUTORIAL_SCENE = "Tutorial";
    public const string RACE_SCENE_2D = "RaceRepresentation2D";
    /// <summary>
    /// In the unit of SmoothDeltaTime, and the divisor for the alpha, so it must stay above zero:
    /// with 0.25 left of 0.5 the cover is at alpha 0.5.
    /// </summary>
    public const float FADE_DURATION = 0.5f;

    // The The screen manager of the client on the current loop: two clients in one process each have their own.
    private static UIManager? s_Instance
    {
        get => ClientContext.Current?.UIManager;
        set
        {
            // Setting an instance goes through ForSingleton, while clearing it does nothing when
            // no client context is current.
            if (value != null)
                ClientContext.ForSingleton("The screen manager").UIManager = value;
            else if (ClientContext.Current is { } context)
                context.UIManager = null;
        }
    }

    private static Rect s_SafeArea
    {
        get => ClientContext.Statics<StaticState>().SafeArea;
        set => ClientContext.Statics<StaticState>().SafeArea = value;
    }

    /// <summary>
    /// Kept per client context instead of in a static field, so clients in one process do not share
    /// a safe area.
    /// </summary>
    private sealed class StaticState
    {
        public Rect SafeArea;
    }

    // The screen sets and the pointer test of the client this manager belongs to; read when it wakes.
    private IUIManagerServices? m_Services;

    /// <summary>
    /// Raised at the end of ChangeScreen, after the new screen's OnEnter. An unload that clears the
    /// current screen does not raise it.
    /// </summary>
    public event ScreenChangeDelegate? OnScreenChange;

    public UINavigation? navigation;
    /// <summary>
    /// Null until LoadCoreScenes has found it, which is why callers reach it with a null check.
    /// </summary>
    public UIDialogBoxManager? dialogBoxManager;
    public TutorialScreenHolder? tutorialScreenHolder;
    public GameObject? screenFade;
    /// <summary>The cover's image; only its alpha is changed.</summary>
    public Pitwall.Engine.UI.Image? screenFadeImage;
    private float m_ScreenFadeAlpha = 1f;
    private readonly bool[] m_ScreenSetLoaded = new bool[(int)ScreenSet.Count];
    private ScreenSetAsset m_ScreenSets = new();
    /// <summary>
    /// GetScreen returns the first match, so a name should be registered once. OnScreenLoaded adds
    /// entries and UnloadRoutine removes them.
    /// </summary>
    public readonly List<UIScreen> screens = new();
    private UIScreen? m_CurrentScreen;
    private bool m_IsPointerOverUIObject;
    private int m_LoadingCount;
    private int m_UnloadingCount;
    private float m_LoadingProgress;
    private readonly Stack<UIScreen> m_BackStack = new();
    private MatchRepresentation? m_RaceRepresentation;
    /// <summary>
    /// Set by background race loads only; -1 until the first one, and again after one whose scene
    /// was not found.
    /// </summary>
    private int m_RaceScreenIndex = -1;
    private bool m_HighPriority;
    /// <summary>
    /// Keeps a second FadeOut from starting while the cover is still fading.
    /// </summary>
    private bool m_FadeRunning;

    public static UIManager? instance => s_Instance;

    public static Rect safeArea => s_SafeArea;

    /// <summary>
    /// Covers set, core and race loads and the unloads. Single screen requests and the tutorial
    /// load are not counted.
    /// </summary>
    public bool isReady => m_LoadingCount == 0 && m_UnloadingCount == 0;

    public bool isLoadingScreens => m_LoadingCount > 0;

    public float loading01 => m_LoadingProgress;

    public int loadingCount => m_LoadingCount;

    public int unloadingCount => m_UnloadingCount;

    /// <summary>Whether loads run at the platform's high background priority.</summary>
    public bool highLoadingPriority => m_HighPriority;

    public UIScreen? currentScreen => m_CurrentScreen;

    public string? CurrentScreenName => m_CurrentScreen?.GameObject.Name;

    public bool hasBackStack => m_BackStack.Count > 0;

    public int backStackCount => m_BackStack.Count;

    public bool isScreenFadeActive => screenFade != null && screenFade.ActiveInHierarchy;

    public float screenFadeAlpha => m_ScreenFadeAlpha;

    public bool isPointerOverUIObject => m_IsPointerOverUIObject;

    public MatchRepresentation? RaceScene => m_RaceRepresentation;

    public int RaceSceneIndex => m_RaceScreenIndex;

    public ScreenSetAsset screenSetAsset => m_ScreenSets;

    protected override void Awake()
    {
        s_Instance = this;
        m_Services = ClientContext.Require().UIServices;
        screens.Clear();
        Vector2Size canvas = CanvasSize();
        s_SafeArea = new Rect(0, 0, canvas.Width, canvas.Height);
        ClientScenes.Install(GameObject.Loop.Scenes);
        try
        {
            // A null or failed read leaves an empty asset, because GetScreenSet reads m_ScreenSets
            // without a null check.
            m_ScreenSets = m_Services.LoadScreenSets() ?? new ScreenSetAsset();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"The screen-set asset '{SCREEN_SET_PATH}' could not be read", "UI");
            m_ScreenSets = new ScreenSetAsset();
        }
        // A cover that was assigned beforehand is kept; it is only switched on and made opaque
        // below.
        if (screenFade == null)
        {
            // The start-up cover: the background colour over everything until the boot state fades it out.
            Pitwall.Engine.UI.RectTransform cover = Views.Fill("ScreenFade", GameObject);
            Views.CanvasRoot(cover.GameObject, Theme.CoverLayer);
            screenFadeImage = cover.With(new Pitwall.Engine.UI.Image { Color = Theme.Background });
            screenFade = cover.GameObject;
        }
        screenFade.SetActive(true);
        SetFadeAlpha(1f);
    }

    /// <summary>
    /// The number is stored even without an image, so screenFadeAlpha still follows the fade.
    /// </summary>
    private void SetFadeAlpha(float alpha)
    {
        m_ScreenFadeAlpha = alpha;
        if (screenFadeImage != null)
            screenFadeImage.Color = screenFadeImage.Color.WithAlpha(alpha);
    }

    protected override void OnDestroy()
    {
        // Only the published manager clears the instance, so an older one destroyed late does not
        // remove its successor.
        if (s_Instance == this)
            s_Instance = null;
    }

    protected override void Update()
    {
        m_CurrentScreen?.OnUpdate();
        Vector2Size canvas = CanvasSize();
        var area = new Rect(0, 0, canvas.Width, canvas.Height);
        if (area != s_SafeArea)
            s_SafeArea = area;
    }

    protected override void LateUpdate()
    {
        InputState input = GameObject.Loop.Input;
        // The test is made on the press and its answer held until release, so a drag that began on
        // the UI still counts as over it after leaving it. ChangeScreen resets it as well.
        if (input.PointerDown)
            m_IsPointerOverUIObject = m_Services?.IsPointerOverUI ?? false;
        else if (input.PointerUp)
            m_IsPointerOverUIObject = false;
    }
}
