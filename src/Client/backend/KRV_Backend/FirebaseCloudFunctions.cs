using System.Text.Json;
using Pitwall.BackendSdk;
using Pitwall.Engine;

namespace Pitwall.Client.Backend.KRV_Backend;

/// <summary>
/// Wraps every call in the shared envelope, calls it through the SDK, drops replies of an earlier run and hands
/// the outcome back on the main thread.
/// </summary>
public class FirebaseCloudFunctions : ICloudFunctionsService
{
    public const string EMPTY_REQUEST = "{}";
    public const string DEVICE_PLATFORM = "android";
    private const string CATEGORY = "CloudFunctions";

    private readonly Dictionary<string, object?> m_SharedFunctionRequestData = new();
    private readonly CloudFunctions.ExecutedFunctionResult m_SharedFunctionResult = new();
    private readonly CloudFunctions.ExecutedFunctionError m_SharedFunctionError = new();
    private int m_RestartId;

    /// <summary>The envelope as it stands (tests read it).</summary>
    internal IReadOnlyDictionary<string, object?> envelope => m_SharedFunctionRequestData;

    internal int restartId => m_RestartId;

    public void OnStart()
    {
        m_SharedFunctionRequestData.Clear();
        m_SharedFunctionRequestData["Version"] = VersionUtilities.GetClientVersion();
        m_SharedFunctionRequestData["PlayerId"] = ClientBackend.authentication.userID ?? "";
        string? session = ClientContext.Require().AppLinks.AnalyticsSessionId;
        m_SharedFunctionRequestData["SessionId"] = session ?? "";
        m_SharedFunctionRequestData["Environment"] = VersionManager.GetClientBranch() == VersionManager.Branch.Production ? "prod" : "dev";
        m_SharedFunctionRequestData["AppInstanceId"] = string.IsNullOrEmpty(FirebaseManager.analyticsInstanceId) ? null : FirebaseManager.analyticsInstanceId;
        m_SharedFunctionRequestData["ABTest"] = -1;
        m_SharedFunctionRequestData["DevicePlatform"] = DEVICE_PLATFORM;
        m_SharedFunctionRequestData["Request"] = EMPTY_REQUEST;
    }

    private readonly object m_SendLock = new();
    // The start of the last call sent; the next starts after it.
    private Task m_SendTail = Task.CompletedTask;

    public void OnRestart() => m_RestartId++;

    public void ExecuteCloudFunction(string function, bool isUrl, object? data, Action<CloudFunctions.ExecutedFunctionResult>? onComplete,
        Action<CloudFunctions.ExecutedFunctionError>? onError, object? customData)
    {
        MainThreadPoster poster = MainThreadPoster.Capture();
        int restartId = m_RestartId;
        RefreshEnvelope(data);
        // The SDK serialises the map now; later calls may change it.
        var snapshot = new Dictionary<string, object?>(m_SharedFunctionRequestData);
        Task<FunctionResult> call;
        try
        {
            FunctionsClient functions = FirebaseManager.functions ?? throw new BackendException(ErrorStatus.UNAVAILABLE, "The backend SDK has not started.");
            // Sent from a worker: a call's start (its token, its body, the connection) would otherwise take the frame,
            // tens of milliseconds for the first calls of a start. The reply comes back to the frame thread either way.
            // Each call starts once the one before it has started, so calls reach the backend in the order the game
            // made them: a store check made after a purchase must not be answered from the store before it.
            lock (m_SendLock)
            {
                Task<Task<FunctionResult>> started = m_SendTail.ContinueWith(
                    _ => isUrl ? functions.CallByUrlAsync(function, snapshot) : functions.CallByNameAsync(function, snapshot),
                    CancellationToken.None, TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default);
                m_SendTail = started;
                call = started.Unwrap();
            }
        }
        catch (Exception e)
        {
            call = Task.FromException<FunctionResult>(e);
        }
        poster.WhenDone(call, t => OnFunctionExecuted(t, onComplete, onError, customData, restartId));
    }

    private void RefreshEnvelope(object? data)
    {
        // The device sign-in on a fresh install calls before the set-up state has started the facade.
        if (m_SharedFunctionRequestData.Count == 0)
            OnStart();
        m_SharedFunctionRequestData["Request"] = data == null ? EMPTY_REQUEST : JsonSerializer.Serialize(data, data.GetType(), BackendJson.Options);
        string? session = ClientContext.Require().AppLinks.AnalyticsSessionId;
        if (session != null)
        {
            m_SharedFunctionRequestData["SessionId"] = session;
        }
        int? group = ClientContext.Require().AppLinks.SessionABTest;
        if (group == null)
            m_SharedFunctionRequestData["ABTest"] = -1;
        else if (group.Value != -1)
            m_SharedFunctionRequestData["ABTest"] = group.Value;
    }

    private void OnFunctionExecuted(Task<FunctionResult> task, Action<CloudFunctions.ExecutedFunctionResult>? onComplete,
        Action<CloudFunctions.ExecutedFunctionError>? onError, object? customData, int restartId)
    {
        if (restartId != m_RestartId)
            return;
        try
        {
            if (!task.IsCompletedSuccessfully)
            {
                Exception failure = task.Exception?.InnerException ?? new TaskCanceledException("The function call was cancelled.");
                m_SharedFunctionError.ErrorMessage = failure.Message;
                m_SharedFunctionError.ErrorStack = failure is BackendException b ? b.ErrorStack : failure.StackTrace ?? "";
                m_SharedFunctionError.Status = (failure as BackendException)?.Status ?? "";
                onError?.Invoke(m_SharedFunctionError);
                return;
            }
            m_SharedFunctionResult.FunctionResult = task.Result.Text;
            m_SharedFunctionResult.CustomData = customData;
            onComplete?.Invoke(m_SharedFunctionResult);
        }
        catch (Exception e)
        {
            // A caller's fault must not stop later replies, nor vanish unseen.
            Log.Exception(e, "A function callback threw", CATEGORY);
        }
    }

    public bool TryDeserializeCloudFunctionResult<T>(CloudFunctions.ExecutedFunctionResult response, out T? value)
    {
        value = default;
        if (response.FunctionResult == null)
            return Fail(DESERIALIZE_FAILED, Environment.StackTrace);
        try
        {
            value = JsonSerializer.Deserialize<T>(response.FunctionResult, BackendJson.Options);
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            // Reported like a missing result, so the caller's screen never waits on a reply it cannot read.
            value = default;
            return Fail(DESERIALIZE_FAILED + ": " + e.Message, e.StackTrace ?? Environment.StackTrace);
        }
    }

    private const string DESERIALIZE_FAILED = CloudFunctions.DESERIALIZE_FAILED_MESSAGE;

    private bool Fail(string message, string stack)
    {
        m_SharedFunctionError.ErrorMessage = message;
        m_SharedFunctionError.ErrorStack = stack;
        m_SharedFunctionError.Status = "";
        CloudFunctions.OnErrorCallback(m_SharedFunctionError);
        return false;
    }
}
