using Pitwall.Engine;

namespace Pitwall.Client.Backend;

/// <summary>The one road to the backend functions: every feature calls them through here.</summary>
public static class CloudFunctions
{
    /// <summary>Default host suffixes of the two branches; the values in force are <see cref="BackendSettings"/>.</summary>
    public const string PROD_URL_POSTFIX = "-prod.functions.pitwall.invalid";
    public const string DEV_URL_POSTFIX = "-dev.functions.pitwall.invalid";
    public const string DESERIALIZE_FAILED_MESSAGE = "Unable to deserialize CloudFunctionResult";
    public const string OFFLINE_MESSAGE = "The internet connection appears to be offline.";
    public const int ERROR_CONFIRM_LABEL = 7000058;
    public const int ERROR_TEXT = 8000849;
    public const int ERROR_TITLE = 8000850;
    private const string CATEGORY = "CloudFunctions";

    /// <summary>A successful reply; shared, valid only while the callback runs.</summary>
    public class ExecutedFunctionResult
    {
        public string? FunctionResult;
        public object? CustomData;
    }

    /// <summary>A failure of a call or a read; shared, valid only while the callback runs.</summary>
    public class ExecutedFunctionError
    {
        public string ErrorMessage = "";
        public string ErrorStack = "";

        /// <summary>The backend's status of the failure ("" when the backend was not reached or gave none).</summary>
        public string Status = "";
    }

    private static string? m_Url_Postfix
    {
        get => S.Url_Postfix;
        set => S.Url_Postfix = value;
    }

    private static string? m_VersionPrefix
    {
        get => S.VersionPrefix;
        set => S.VersionPrefix = value;
    }

    private static StaticState S => ClientContext.Statics<StaticState>();

    /// <summary>This client's share of the type's state: two clients in one process never see each other's.</summary>
    private sealed class StaticState
    {
        public string? Url_Postfix;
        public string? VersionPrefix;
        public ICloudFunctionsService Service = new FirebaseCloudFunctions();
    }

    /// <summary>The one service object of the current client; replaceable for tools.</summary>
    public static ICloudFunctionsService service
    {
        get => S.Service;
        set => S.Service = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The host suffix of the client's branch, chosen once for the process.</summary>
    public static string urlPostfix => m_Url_Postfix ??= VersionManager.GetClientBranch() == VersionManager.Branch.Production
        ? BackendSettings.Current.ProdUrlPostfix
        : BackendSettings.Current.DevUrlPostfix;

    /// <summary>"v" + the first version part without its first two characters + the second part + "-" (2023.41.7 gives v2341-).</summary>
    public static string versionPrefix => m_VersionPrefix ??= MakeVersionPrefix(BackendSettings.Current.ApplicationVersion);

    public static string MakeVersionPrefix(string applicationVersion)
    {
        string[] parts = applicationVersion.Split('.');
        string first = parts[0].Length > 2 ? parts[0][2..] : "";
        string second = parts.Length > 1 ? parts[1] : "";
        return "v" + first + second + "-";
    }

    /// <summary>The web address of a function: "https://", the (prefixed) name and the host suffix, with no path.</summary>
    public static string GetFunctionAddress(string functionName, bool versioned) =>
        "https://" + (versioned ? versionPrefix + functionName : functionName) + urlPostfix;

    public static void Start() => service.OnStart();

    public static void Restart() => service.OnRestart();

    /// <summary>Calls a function by its web address; the usual way.</summary>
    public static void ExecuteCloudFunctionURL(string functionName, object? data, Action<ExecutedFunctionResult>? onComplete,
        Action<ExecutedFunctionError>? onError, object? customData = null, bool versioned = true) =>
        service.ExecuteCloudFunction(GetFunctionAddress(functionName, versioned), true, data, onComplete, onError, customData);

    /// <summary>Calls a function by name in the functions region.</summary>
    public static void ExecuteCloudFunction(string functionName, object? data, Action<ExecutedFunctionResult>? onComplete,
        Action<ExecutedFunctionError>? onError, object? customData = null, bool versioned = true) =>
        service.ExecuteCloudFunction(versioned ? versionPrefix + functionName : functionName, false, data, onComplete, onError, customData);

    public static bool TryDeserializeCloudFunctionResult<T>(ExecutedFunctionResult response, out T? value) =>
        service.TryDeserializeCloudFunctionResult(response, out value);

    /// <summary>Shared handler: the no-connection overlay when offline, the reason of a refusal, else a message dialog.</summary>
    public static void OnErrorCallback(ExecutedFunctionError error)
    {
        if (error.ErrorMessage == OFFLINE_MESSAGE || !ClientContext.Require().AppLinks.IsInternetReachable)
        {
            ClientContext.Require().Dialogs.ShowBusyOverlay(false);
            ClientContext.Require().AppLinks.StopLoadingWatches(true, "device_offline");
            return;
        }
        ClientContext.Require().AppLinks.StopLoadingWatches(true, error.ErrorMessage);
        LogError(error, "");
        ClientContext.Require().Dialogs.HideBusyOverlay();
        // A request the backend turned down says why, and does not ask for a retry that would be turned down too.
        ClientContext.Require().Dialogs.ShowConfirmation(RefusalReasons.IsRefusal(error.Status)
            ? RefusalReasons.DialogFor(error.ErrorMessage)
            : new ConfirmationRequest(0, ERROR_CONFIRM_LABEL, ERROR_TEXT, ERROR_TITLE));
    }

    /// <summary>Shared handler: a dialog whose button reloads the game.</summary>
    public static void OnErrorCallbackReloadGame(ExecutedFunctionError error)
    {
        LogError(error, "");
        ClientContext.Require().Dialogs.ShowReloadDialog(TryReloadGame);
    }

    /// <summary>Shared handler: a log line only.</summary>
    public static void OnSilentErrorCallback(ExecutedFunctionError error) => LogError(error, "SILENT: ");

    public static void TryReloadGame()
    {
        if (ClientContext.Require().AppLinks.RootExists)
            ClientContext.Require().AppLinks.TryReloadGame(false);
    }

    private static void LogError(ExecutedFunctionError error, string prefix) =>
        Log.Error(prefix + error.ErrorMessage + "\n\n\n" + error.ErrorStack, CATEGORY);

    /// <summary>Forgets the suffix and prefix (tests change the settings they come from).</summary>
    internal static void ResetForTests()
    {
        m_Url_Postfix = null;
        m_VersionPrefix = null;
    }
}
