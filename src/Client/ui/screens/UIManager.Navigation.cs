using System.Collections;
using Pitwall.Engine;

namespace Pitwall.Client.UI.Screens;

/// <summary>The screen manager's navigation: the registry, switching screens, the back stack, back and continue.</summary>
public partial class UIManager
{
    // ---- Screens ----

    public UIScreen? GetScreen(string name)
    {
        foreach (UIScreen s in screens)
            if (s.GameObject.Name == name)
                return s;
        return null;
    }

    public T? GetScreen<T>(Action<T>? callback) where T : UIScreen
    {
        // A screen of exactly that class: a subclass (the simulator's roll screen is a practice roll screen) is another screen.
        foreach (UIScreen s in screens)
        {
            if (s is T t && s.GetType() == typeof(T))
            {
                callback?.Invoke(t);
                return t;
            }
        }
        StartRoutine(AsyncScreenLoad(typeof(T).Name, true, () =>
        {
            T? loaded = screens.OfType<T>().FirstOrDefault(s => s.GetType() == typeof(T)) ?? screens.OfType<T>().FirstOrDefault();
            if (loaded != null)
                callback?.Invoke(loaded);
            else
                Log.Error($"Screen {typeof(T).Name} did not register after its scene loaded.", "UI");
        }));
        return null;
    }

    /// <summary>The first root object of a loaded scene that carries a T (core scenes; no registration).</summary>
    public T? FindScreen<T>(string sceneName) where T : class
    {
        Scene? scene = GameObject.Loop.Scenes.GetLoaded(sceneName);
        if (scene == null)
            return null;
        foreach (GameObject root in scene.RootObjects)
            if (root.GetComponent<T>() is T found)
                return found;
        return null;
    }

    /// <summary>Switches by name: at once when the screen is registered, after loading its scene otherwise.</summary>
    public void ChangeScreen(string name, bool push = true)
    {
        UIScreen? found = GetScreen(name);
        if (found == m_CurrentScreen)
            return;
        if (found != null)
        {
            ChangeScreen(found, push);
            return;
        }
        StartRoutine(AsyncScreenLoad(name, true, () =>
        {
            // A scene that loads without a screen must not be loaded again and again.
            if (GetScreen(name) != null)
                ChangeScreen(name, push);
            else
                Log.Error($"Screen '{name}' could not be loaded.", "UI");
        }));
    }

    public void ChangeScreen<T>(T? screen, bool push) where T : UIScreen
    {
        UIScreen? current = m_CurrentScreen;
        if (current != null && !current.AllowScreenChange(() => ChangeScreen(screen, push)))
            return;
        if (current != null)
        {
            if (current.NavigationSettings.addToBackStack && push)
                m_BackStack.Push(current);
            current.OnExit();
        }
        if (screen != null)
        {
            m_CurrentScreen = screen;
            screen.GameObject.SetActive(true);
            screen.SetUIActive(true, true, true);
            screen.OnEnter();
        }
        m_IsPointerOverUIObject = false;
        OnScreenChange?.Invoke(m_CurrentScreen);
    }

    public void RefreshCurrentScreen()
    {
        UIScreen? current = m_CurrentScreen;
        if (current == null)
            return;
        current.DelayTurnOff(true);
        current.OnExit();
        current.OnEnter();
        current.DelayTurnOff(false);
    }

    // ---- Back stack ----

    public void AddScreenToBackStack(UIScreen screen, UIScreen? nextScreen) => m_BackStack.Push(screen);

    public void ClearBackStack() => m_BackStack.Clear();

    public UIScreen? PeekBackStack() => m_BackStack.Count > 0 ? m_BackStack.Peek() : null;

    public UIScreen? PopBackStack() => m_BackStack.Count > 0 ? m_BackStack.Pop() : null;

    public NavigationResult OnBackButton()
    {
        if (m_CurrentScreen == null)
            return NavigationResult.LetGameStateHandle;
        NavigationResult answer = m_CurrentScreen.OnBackButton();
        if (answer != NavigationResult.LetGameStateHandle)
            return answer;
        UIScreen? previous = PopBackStack();
        if (previous == null)
            return NavigationResult.LetGameStateHandle;
        ChangeScreen(previous, false);
        return NavigationResult.HandledByNavigationStack;
    }

    public NavigationResult OnContinueButton() => m_CurrentScreen?.OnContinueButton() ?? NavigationResult.LetGameStateHandle;
}
