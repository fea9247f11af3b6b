using Pitwall.Engine;

namespace Pitwall.Client.Shell;

/// <summary>How a host starts the client on a loop: the shell's preferences go to the loop's store, then the root object is made.</summary>
public static class ClientHost
{
    public static App Boot(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        // A host may make the context first, to wire its own services into it before the root object.
        if (loop.Services.Get<ClientContext>() == null)
            CreateContext(loop);
        ShellPrefs.GetIntHook = (key, fallback) => loop.Preferences.GetInt(key, fallback);
        ShellPrefs.SetIntHook = (key, value) => loop.Preferences.SetInt(key, value);
        ShellPrefs.GetStringHook = (key, fallback) => loop.Preferences.GetString(key, fallback);
        ShellPrefs.SetStringHook = (key, value) => loop.Preferences.SetString(key, value);
        ShellPrefs.DeleteKeyHook = key => loop.Preferences.DeleteKey(key);
        ShellPrefs.SaveHook = () => loop.Preferences.Save();
        Pitwall.Client.Text.TextHost.Wire(loop);
        CrashReporter.Install();
        Pitwall.Client.DevTools.DevToolsScenes.Register();
        return App.CreateRoot();
    }

    /// <summary>
    /// Makes the client's context and keeps it on the loop, replacing any earlier one (a restarted client starts
    /// from nothing); the root object and everything it makes then belong to it.
    /// </summary>
    public static ClientContext CreateContext(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var context = new ClientContext(loop);
        context.Attach();
        return context;
    }
}
