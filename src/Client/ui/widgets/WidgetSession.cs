namespace Pitwall.Client.UI.Widgets;

/// <summary>
/// The shared widgets' questions to the current client's session. A widget drawn outside any client (a look test)
/// answers as a session that has not started would: the tutorial not done, no screen, every flag allowed.
/// </summary>
public static class WidgetSession
{
    /// <summary>The widgets' view of the current client's session; none outside a client.</summary>
    public static IWidgetSession? Current => ClientContext.Current?.Widgets;

    public static bool MainTutorialFinished() => Current?.MainTutorialFinished == true;

    public static string CurrentScreenName() => Current?.CurrentScreenName ?? "";

    public static AtlasManager? Atlas() => Current?.Atlas;

    public static bool CanShowCountryFlag(int country) => Current?.CanShowCountryFlag(country) ?? true;

    public static DateTime LocalNow() => Current?.LocalNow ?? DateTime.Now;
}
