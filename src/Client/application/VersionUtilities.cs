
namespace Pitwall.Client.Application;

/// <summary>The client version under which title documents and backend calls are filed.</summary>
public static class VersionUtilities
{
    private static string m_StoredAppVersion
    {
        get => S.StoredAppVersion;
        set => S.StoredAppVersion = value;
    }

    private static int m_ClientVersion
    {
        get => S.ClientVersion;
        set => S.ClientVersion = value;
    }

    private static StaticState S => ClientContext.Statics<StaticState>();

    /// <summary>This client's share of the type's state: two clients in one process never see each other's.</summary>
    private sealed class StaticState
    {
        public string StoredAppVersion = "";
        public int ClientVersion = -1;
    }

    /// <summary>The build number (third part of the application version); -1 when the version has no third part.</summary>
    public static int clientBuildNumber
    {
        get
        {
            GetClientVersion();
            return m_ClientVersion;
        }
    }

    /// <summary>Parts one and two of the application version followed by ".0"; a version of two parts or fewer is used whole.</summary>
    public static string GetClientVersion()
    {
        if (m_StoredAppVersion.Length > 0)
            return m_StoredAppVersion;
        string version = BackendSettings.Current.ApplicationVersion;
        string[] parts = version.Split('.');
        if (parts.Length > 2)
        {
            m_StoredAppVersion = parts[0] + "." + parts[1] + ".0";
            m_ClientVersion = int.TryParse(parts[2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int build) ? build : -1;
        }
        else
        {
            m_StoredAppVersion = version;
        }
        return m_StoredAppVersion;
    }

    /// <summary>Forgets the worked-out version (tests change the application version).</summary>
    internal static void ResetForTests()
    {
        m_StoredAppVersion = "";
        m_ClientVersion = -1;
    }
}
