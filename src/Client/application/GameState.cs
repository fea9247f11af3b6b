
namespace Pitwall.Client.Application;

/// <summary>Base of the session's game states: which screen set must be loaded, and the buttons left to the state.</summary>
public abstract class GameState
{
    public enum State
    {
        None = 0,
        Null = 1,
        Frontend = 2,
    }

    public enum Group
    {
        None = 0,
        Frontend = 1,
    }

    public string Name => GetType().Name;

    public virtual void OnEnter()
    {
        CrashReporter.SetUserMetadata("Game State", Name);
        UIManager? ui = UIManager.instance;
        if (screenSet != UIManager.ScreenSet.NotSet && ui != null && !ui.IsScreenSetLoaded(screenSet))
        {
            // The front-end set is already being loaded by the set-up app state, which reports when it is done.
            if (screenSet == UIManager.ScreenSet.Frontend)
                return;
            ui.ChangeScreen(UIManager.LOADING_SCREEN, false);
            ui.LoadScreenSet(screenSet, OnScreensLoaded);
            return;
        }
        OnScreensLoaded();
    }

    public virtual void OnExit(GameState? nextState)
    {
        if (nextState != null && nextState.screenSet != UIManager.ScreenSet.NotSet && nextState.RequireScreenSetChange())
            UIManager.instance?.UnloadScreenSet(screenSet, OnScreensUnloaded);
    }

    public virtual void Update()
    {
    }

    public virtual void OnContinueButton()
    {
    }

    public virtual void OnBackButton()
    {
    }

    public virtual bool ProcessBackButtonInput() => false;

    public virtual void OnScreensLoaded()
    {
    }

    public virtual void OnScreensUnloaded()
    {
    }

    public virtual bool RequireScreenSetChange() => true;

    public virtual void OnBackNavigation()
    {
    }

    public abstract State type { get; }

    public virtual Group group => Group.None;

    public virtual UIManager.ScreenSet screenSet => UIManager.ScreenSet.NotSet;
}
