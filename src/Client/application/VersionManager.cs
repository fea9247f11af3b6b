using Pitwall.Engine;

namespace Pitwall.Client.Application;

/// <summary>The version gate: reads the version document and lets the set-up go on, or stops it with an update or maintenance dialog.</summary>
public static class VersionManager
{
    public const int UPDATE_MODE_VERSION = 0;
    public const int UPDATE_MODE_MAINTENANCE = 2;
    public const string NO_BRANCH_MESSAGE = "Project ID is not valid. No branch found.";
    public const string MISSING_DOCUMENT_MESSAGE = "The version document is missing.";
    public const string MALFORMED_DOCUMENT_MESSAGE = "The version document is not valid: ";

    public enum Branch
    {
        Development = 0,
        Production = 1,
    }

    /// <summary>The document "TitleData/VersionData".</summary>
    public class VersionDocument
    {
        public string LatestVersion = "";
        public List<string> ValidVersions = new();
        public List<string> ValidVersionsAndroid = new();
        public List<string> ValidVersionsiOS = new();
        public bool UnderMaintenanceAndroid;
        public bool UnderMaintenanceiOS;
    }

    private static Action? s_OnComplete
    {
        get => S.OnComplete;
        set => S.OnComplete = value;
    }

    private static Branch? s_Branch
    {
        get => S.Branch;
        set => S.Branch = value;
    }

    private static StaticState S => ClientContext.Statics<StaticState>();

    /// <summary>This client's share of the type's state: two clients in one process never see each other's.</summary>
    private sealed class StaticState
    {
        public Action? OnComplete;
        public Branch? Branch;
    }

    /// <summary>Runs the gate; <paramref name="onComplete"/> runs only when the client may go on.</summary>
    public static void ValidateVersion(Action onComplete)
    {
        s_OnComplete = onComplete;
        CloudData.GetVersionData(OnVersionDocument, CloudFunctions.OnErrorCallbackReloadGame);
    }

    private static void OnVersionDocument(VersionDocument? document)
    {
        // A missing or broken document must not leave the player on a loading screen with nothing to press.
        if (document == null)
        {
            ReportBadDocument(MISSING_DOCUMENT_MESSAGE);
            return;
        }
        if (IsUnderMaintenance(document))
        {
            ClientContext.Require().Dialogs.ShowUpdateRequired(UPDATE_MODE_MAINTENANCE);
            return;
        }
        bool update;
        try
        {
            update = RequiresForcedUpdate(document);
        }
        catch (FormatException e)
        {
            ReportBadDocument(MALFORMED_DOCUMENT_MESSAGE + e.Message);
            return;
        }
        if (update)
        {
            ClientContext.Require().Dialogs.ShowUpdateRequired(UPDATE_MODE_VERSION);
            return;
        }
        Log.Info("Version " + BackendSettings.Current.ApplicationVersion + " accepted.", "Version");
        Action? complete = s_OnComplete;
        s_OnComplete = null;
        complete?.Invoke();
    }

    private static void ReportBadDocument(string message) =>
        CloudFunctions.OnErrorCallbackReloadGame(new CloudFunctions.ExecutedFunctionError { ErrorMessage = message, ErrorStack = Environment.StackTrace });

    public static bool IsUnderMaintenance(VersionDocument document) => document.UnderMaintenanceAndroid;

    /// <summary>True unless the application version equals an entry or is at or above one; the entries are minimum versions.</summary>
    public static bool RequiresForcedUpdate(VersionDocument document) => RequiresForcedUpdate(document, BackendSettings.Current.ApplicationVersion);

    /// <summary>As above for a given version; throws <see cref="FormatException"/> for a version text that is not three integers.</summary>
    public static bool RequiresForcedUpdate(VersionDocument document, string applicationVersion)
    {
        List<string> valid = document.ValidVersionsAndroid ?? new List<string>();
        if (valid.Contains(applicationVersion))
            return false;
        (int major, int minor, int patch) = Parse(applicationVersion);
        foreach (string entry in valid)
        {
            (int eMajor, int eMinor, int ePatch) = Parse(entry);
            if (major > eMajor || (major == eMajor && (minor > eMinor || (minor == eMinor && patch >= ePatch))))
                return false;
        }
        return true;
    }

    private static (int, int, int) Parse(string? version)
    {
        string[] parts = (version ?? "").Split('.');
        if (parts.Length != 3)
            throw new FormatException("\"" + version + "\" is not major.minor.patch");
        var style = System.Globalization.NumberStyles.None;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        if (!int.TryParse(parts[0], style, culture, out int a) || !int.TryParse(parts[1], style, culture, out int b) || !int.TryParse(parts[2], style, culture, out int c))
            throw new FormatException("\"" + version + "\" is not major.minor.patch");
        return (a, b, c);
    }

    /// <summary>The branch the client is built for, from the SDK's project id; worked out once.</summary>
    public static Branch GetClientBranch()
    {
        if (s_Branch.HasValue)
            return s_Branch.Value;
        string project = BackendSettings.Current.ProjectId;
        if (project == BackendSettings.Current.DevProjectId)
            s_Branch = Branch.Development;
        else if (project == BackendSettings.Current.ProdProjectId)
            s_Branch = Branch.Production;
        else
            throw new InvalidOperationException(NO_BRANCH_MESSAGE);
        return s_Branch.Value;
    }

    internal static void ResetForTests()
    {
        s_Branch = null;
        s_OnComplete = null;
    }
}
