using Pitwall.BackendSdk;
using Pitwall.Engine;

namespace Pitwall.Client.Application;

/// <summary>Starts the backend SDK: its client, the functions client of the backend's region and the analytics instance id.</summary>
public static class FirebaseManager
{
    public const string FUNCTIONS_REGION = "asia-south1";
    private const string INSTANCE_ID_FILE = "analytics-instance-id";
    private const string CATEGORY = "Backend";

    /// <summary>The last start completed, including the analytics instance id.</summary>
    public static bool initialised
    {
        get => S.Initialised;
        set => S.Initialised = value;
    }

    public static FunctionsClient? functions
    {
        get => S.Functions;
        set => S.Functions = value;
    }

    public static string analyticsInstanceId
    {
        get => S.AnalyticsInstanceId;
        set => S.AnalyticsInstanceId = value;
    }

    private static BackendClient? s_Client
    {
        get => S.Client;
        set => S.Client = value;
    }

    private static StaticState S => ClientContext.Statics<StaticState>();

    /// <summary>This client's share of the type's state: two clients in one process never see each other's.</summary>
    private sealed class StaticState
    {
        public bool Initialised;
        public FunctionsClient? Functions;
        public string AnalyticsInstanceId = "";
        public BackendClient? Client;
    }

    /// <summary>The client for backend functions of <see cref="FUNCTIONS_REGION"/>.</summary>

    /// <summary>The analytics instance id; empty until read.</summary>


    /// <summary>The SDK's one client for the process; null before the first start.</summary>
    public static BackendClient? client => s_Client;

    /// <summary>Starts the SDK; the callback gets the outcome on the main thread.</summary>
    public static void Initialize(Action<bool> callback)
    {
        initialised = false;
        MainThreadPoster poster = MainThreadPoster.Capture();
        // The desktop SDK has no dependencies to fix; the answer still comes a frame later, as the platform's does.
        poster.Post(() =>
        {
            try
            {
                s_Client ??= CreateClient();
                functions = s_Client.Functions;
            }
            catch (Exception e) when (e is ArgumentException or UriFormatException or InvalidOperationException)
            {
                Log.Exception(e, "The backend SDK could not start", CATEGORY);
                callback(initialised);
                return;
            }
            Task<string> idTask = Task.Run(ReadOrMakeInstanceId);
            poster.WhenDone(idTask, t =>
            {
                if (t.IsCompletedSuccessfully)
                {
                    analyticsInstanceId = t.Result;
                    initialised = true;
                }
                else
                {
                    Log.Exception(t.Exception?.GetBaseException() ?? new InvalidOperationException("cancelled"), "The analytics instance id could not be read", CATEGORY);
                }
                callback(initialised);
            });
        });
    }

    /// <summary>Closes the SDK client (process end, tests that start the client again).</summary>
    public static void Shutdown()
    {
        BackendClient? c = s_Client;
        s_Client = null;
        functions = null;
        initialised = false;
        analyticsInstanceId = "";
        if (c != null)
            c.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
    }

    private static BackendClient CreateClient()
    {
        if (string.IsNullOrWhiteSpace(BackendSettings.Current.BackendUrl))
            throw new InvalidOperationException("No backend address is configured.");
        return new BackendClient(new BackendOptions
        {
            BackendUrl = BackendSettings.Current.BackendUrl,
            DataFolder = BackendSettings.Current.DataFolder,
            ProjectId = BackendSettings.Current.ProjectId,
            Region = FUNCTIONS_REGION,
            FunctionHostSuffixes = new[] { BackendSettings.Current.DevUrlPostfix, BackendSettings.Current.ProdUrlPostfix },
            Log = WriteBackendLog,
        });
    }

    // What the SDK caught and carried on from goes to the game's log, so a connection that never comes up shows.
    private static void WriteBackendLog(BackendLogLevel level, string message, Exception? exception)
    {
        string text = exception == null ? message : message + ": " + exception.Message;
        switch (level)
        {
            case BackendLogLevel.Error:
                if (exception != null) Log.Exception(exception, message, "Backend");
                else Log.Error(message, "Backend");
                break;
            case BackendLogLevel.Warning:
                Log.Warning(text, "Backend");
                break;
            default:
                Log.Debug(text, "Backend");
                break;
        }
    }

    // The instance id is not a secret: a random id kept beside the signed-in user.
    private static string ReadOrMakeInstanceId()
    {
        string? folder = BackendSettings.Current.DataFolder;
        if (folder == null)
            return Guid.NewGuid().ToString("N");
        string file = Path.Combine(folder, INSTANCE_ID_FILE);
        if (File.Exists(file))
        {
            string stored = File.ReadAllText(file).Trim();
            if (stored.Length == 32 && stored.All(Uri.IsHexDigit))
                return stored;
        }
        string id = Guid.NewGuid().ToString("N");
        Directory.CreateDirectory(folder);
        File.WriteAllText(file, id);
        return id;
    }
}
