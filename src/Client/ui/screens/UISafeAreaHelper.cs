using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Screens;

/// <summary>
/// Fits a screen's container to the device's safe area by its anchors. Every helper is in one list, so a change of
/// orientation, resolution or safe area re-fits all registered screens at once.
/// </summary>
public class UISafeAreaHelper : Component
{
    public enum Orientation
    {
        Portrait = 0,
        LandscapeLeft = 1,
        LandscapeRight = 2,
    }

    public static bool isLandscape
    {
        get => S.IsLandscape;
        set => S.IsLandscape = value;
    }

    private static bool screenChangeVarsInitialized
    {
        get => S.ScreenChangeVarsInitialized;
        set => S.ScreenChangeVarsInitialized = value;
    }

    private static Orientation lastOrientation
    {
        get => S.LastOrientation;
        set => S.LastOrientation = value;
    }

    private static (float Width, float Height) lastResolution
    {
        get => S.LastResolution;
        set => S.LastResolution = value;
    }

    private static Rect lastSafeArea
    {
        get => S.LastSafeArea;
        set => S.LastSafeArea = value;
    }

    private static List<UISafeAreaHelper> helpers => S.Helpers;

    private static StaticState S => ClientContext.Statics<StaticState>();

    /// <summary>This client's share of the type's state: two clients in one process never see each other's.</summary>
    private sealed class StaticState
    {
        public bool IsLandscape;
        public bool ScreenChangeVarsInitialized;
        public Orientation LastOrientation = Orientation.Portrait;
        public (float Width, float Height) LastResolution;
        public Rect LastSafeArea = Rect.Empty;
        public readonly List<UISafeAreaHelper> Helpers = new();
    }

    public RectTransform? safeAreaTransform;
    private Canvas? m_Canvas;
    private RectTransform? m_RectTransform;
    private bool m_IsDirty;
    private IDeviceScreen? m_Screen;

    // The client's screen, read once when the helper wakes.
    private IDeviceScreen Screen => m_Screen ??= ClientContext.Require().DeviceScreen;

    public static IReadOnlyList<UISafeAreaHelper> registered => helpers;

    public bool isDirty => m_IsDirty;

    protected override void Awake()
    {
        OnStart();
        m_Canvas = GetComponent<Canvas>() ?? GameObject.GetComponentInParent<Canvas>();
        m_RectTransform = GetComponent<RectTransform>();
        GetRectChild();
        if (!screenChangeVarsInitialized)
        {
            screenChangeVarsInitialized = true;
            lastOrientation = Screen.Orientation;
            lastResolution = Screen.ScreenSize(GameObject.Loop);
            lastSafeArea = Screen.SafeArea;
        }
    }

    /// <summary>Registers the helper (the screen base calls it when the screen is made); once only.</summary>
    public void OnStart()
    {
        if (!helpers.Contains(this))
            helpers.Add(this);
    }

    protected override void Start() => ApplySafeArea();

    protected override void OnEnable()
    {
        if (m_IsDirty)
            ApplySafeArea();
    }

    protected override void OnDestroy() => helpers.Remove(this);

    public void GetRectChild()
    {
        if (safeAreaTransform == null && GameObject.Children.Count > 0)
            safeAreaTransform = GameObject.Children[0].GetComponent<RectTransform>();
    }

    public void ApplySafeArea()
    {
        m_IsDirty = true;
        if (safeAreaTransform == null || m_Canvas == null || GameObject == null || !GameObject.ActiveInHierarchy)
            return;
        m_IsDirty = false;
        Rect area = Screen.SafeArea;
        (float w, float h) = Screen.ScreenSize(GameObject.Loop);
        if (w <= 0 || h <= 0)
            return;
        // Left and right follow the safe area; the top follows it in portrait; the bottom edge stays at the screen's
        // edge (the bars run under a phone's home indicator) except on a square screen. The canvas is y-down.
        float left = area.X / w;
        float right = (area.X + area.Width) / w;
        float top = w > h ? 0 : area.Y / h;
        float bottom = w == h ? (area.Y + area.Height) / h : 1;
        safeAreaTransform.AnchorMin = new Vector2(left, top);
        safeAreaTransform.AnchorMax = new Vector2(right, bottom);
    }

    protected override void Update()
    {
        if (Screen.IsMobilePlatform)
        {
            if (Screen.Orientation != lastOrientation)
                OnOrientationChange();
            if (Screen.SafeArea != lastSafeArea)
                OnSafeAreaChange();
        }
        if (Screen.ScreenSize(GameObject.Loop) != lastResolution)
            OnResolutionChange();
    }

    private void OnOrientationChange()
    {
        lastOrientation = Screen.Orientation;
        lastResolution = Screen.ScreenSize(GameObject.Loop);
        isLandscape = lastOrientation is Orientation.LandscapeLeft or Orientation.LandscapeRight;
        ApplyAll();
    }

    private void OnSafeAreaChange()
    {
        Rect area = Screen.SafeArea;
        if (area == lastSafeArea)
            return;
        lastSafeArea = area;
        ApplyAll();
    }

    private void OnResolutionChange()
    {
        (float w, float h) size = Screen.ScreenSize(GameObject.Loop);
        if (size == lastResolution)
            return;
        lastResolution = size;
        isLandscape = size.h < size.w;
        ApplyAll();
    }

    private static void ApplyAll()
    {
        foreach (UISafeAreaHelper helper in helpers.ToArray())
            helper.ApplySafeArea();
    }

    /// <summary>The container of the first helper that has one.</summary>
    public static RectTransform? GetSafeAreaRect()
    {
        foreach (UISafeAreaHelper helper in helpers)
            if (helper.safeAreaTransform != null)
                return helper.safeAreaTransform;
        return helpers.Count > 0 ? helpers[0].safeAreaTransform : null;
    }

    public static Vector2 GetSafeAreaSize() => GetSafeAreaRect() is { } rect ? new Vector2(rect.Rect.Width, rect.Rect.Height) : GetCanvasSize();

    public static Vector2 GetCanvasSize() => helpers.Count > 0 && helpers[0].m_RectTransform is { } rt ? new Vector2(rt.Rect.Width, rt.Rect.Height) : Vector2.Zero;

    /// <summary>Forgets every helper and the last-seen values (tests, a restart of the UI).</summary>
    internal static void ResetForTests()
    {
        helpers.Clear();
        screenChangeVarsInitialized = false;
        lastOrientation = Orientation.Portrait;
        lastResolution = default;
        lastSafeArea = Rect.Empty;
        isLandscape = false;
    }
}
