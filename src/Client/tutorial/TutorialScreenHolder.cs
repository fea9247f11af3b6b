using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tutorial;

/// <summary>The root of the tutorial's overlay: one overlay screen per game screen with steps, and one for dialogs.</summary>
public class TutorialScreenHolder : Component
{
    public const string DIALOG_BOXES = "DialogBoxes";

    public readonly List<TutorialScreen> m_TutorialScreens = new();
    private readonly Dictionary<int, TutorialStep> m_Cache = new();
    public GameObject? m_InputBlocker;
    public GameObject? m_InternetBlocker;

    public IReadOnlyList<TutorialScreen> TutorialScreens => m_TutorialScreens;

    public void CacheTutorialScreens()
    {
        m_InternetBlocker?.SetActive(false);
        m_TutorialScreens.Clear();
        m_Cache.Clear();
        m_TutorialScreens.AddRange(GameObject.GetComponentsInChildren<TutorialScreen>(includeInactive: true));
        foreach (TutorialScreen screen in m_TutorialScreens)
            screen.CacheTutorialSteps();
        foreach (TutorialScreen screen in m_TutorialScreens)
            screen.GameObject.SetActive(false);
    }

    public void TurnOffEverything()
    {
        foreach (TutorialScreen screen in m_TutorialScreens)
            screen.TurnEverythingOff();
        SetInputBlocker(false);
    }

    public TutorialScreen? GetDialogBoxHolder() => m_TutorialScreens.FirstOrDefault(s => s.Screen == DIALOG_BOXES);

    /// <summary>The overlay screen named like the current game screen's object; none without one.</summary>
    public TutorialScreen? GetCurrentScreen()
    {
        string name = UIManager.instance?.currentScreen?.GameObject?.Name ?? "";
        if (m_TutorialScreens.Count == 0 || name.Length == 0)
            return null;
        return m_TutorialScreens.FirstOrDefault(s => s.IsActiveScreen(name));
    }

    public TutorialStep? GetTutorialByID(int id)
    {
        if (m_Cache.TryGetValue(id, out TutorialStep? cached))
            return cached;
        foreach (TutorialScreen screen in m_TutorialScreens)
        {
            if (screen.GetTutorial(id) is TutorialStep step)
            {
                m_Cache[id] = step;
                return step;
            }
        }
        return null;
    }

    /// <summary>Hides every overlay screen but the current game screen's; steps keep their state.</summary>
    public void CloseAllTutorialScreens()
    {
        TutorialScreen? current = GetCurrentScreen();
        foreach (TutorialScreen screen in m_TutorialScreens)
            if (screen != current && screen.GameObject.ActiveSelf)
                screen.TurnOff();
    }

    public void SetInputBlocker(bool blocked) => m_InputBlocker?.SetActive(blocked);

    public const int TABS_WAIT_TEXT = 9061050;

    /// <summary>
    /// A tap the blocker swallowed: one on a bottom tab says why the tab did not open, once while the note shows,
    /// so a tab that cannot act never stays silent.
    /// </summary>
    public void OnBlockedTap(Vector2 position)
    {
        UIBottomBar? bar = UIManager.instance?.navigation?.bottomBar;
        if (bar == null || !bar.GameObject.ActiveInHierarchy)
            return;
        bool onTab = false;
        foreach (Toggle toggle in bar.m_Toggles)
            onTab |= toggle.GameObject.ActiveInHierarchy && toggle.GameObject.GetComponent<RectTransform>() is { } rt && rt.ScreenRect.Contains(position);
        if (!onTab || UIToast.Current is not { } toast)
            return;
        string text = UIText.Get(TABS_WAIT_TEXT);
        if (toast.shown?.Text != text)
            toast.Show(text);
    }

    public bool InputBlocked => m_InputBlocker?.ActiveSelf == true;

    public void SetInternetBlocker(bool blocked) => m_InternetBlocker?.SetActive(blocked);
}
