
namespace Pitwall.Client.Application.DevTools;

/// <summary>Puts the developer tools' dialog and tool screen among the client's scenes; the host calls it before the root object starts.</summary>
public static class DevToolsScenes
{
    public static void Register()
    {
        ClientScenes.AddDialog<UIDebugMenuDialogBox>();
        ClientScenes.AddScreen<TopTeamsScreen>();
    }
}
