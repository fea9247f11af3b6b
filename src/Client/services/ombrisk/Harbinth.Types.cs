namespace Pitwall.Client.Services.Ombrisk;

public sealed partial class Harbinth
{
    /// <summary>The service's API key (names the app and environment) and the key packages are signed with.</summary>
    public sealed class EnvironmentProperties
    {
        public EnvironmentProperties(string apiKey, string hmacKey)
        {
            ApiKey = apiKey;
            HmacKey = hmacKey;
        }

        public string ApiKey { get; }
        public string HmacKey { get; }
    }

    /// <summary>One queued event: its own JSON object, the global parameters of its moment and its keys.</summary>
    public sealed class Event
    {
        public string globalParametersJson = "";
        public string type = "";
        public string json = "";
        public string? apiKey;
        public string? hmacKey;
        public int brace;
        public long timeCreated;
    }

    public enum TransmitResponseError
    {
        None = 0,
        FailedToParseResponseFromServer = 1,
        FailedToTransmit = 2,
        InvalidRequest = 3,
        FailedToTransmitPendingUserId = 4,
        FailedToCreateEventBeforeTransmitting = 5,
    }

    public sealed class TransmitResponse
    {
        public TransmitResponseError error;
        public ServerResponse? response;

        public TransmitResponse(TransmitResponseError error, ServerResponse? response = null)
        {
            this.error = error;
            this.response = response;
        }
    }

    public delegate void TransmitResponseCallback(TransmitResponse response);

    /// <summary>What the service answered to one package: the user it was for, its contents and the package's event types.</summary>
    public sealed class ServerResponse
    {
        public string userId = "";
        public List<ServerContent> contents = new();
        public HashSet<string> originClientEvents = new(StringComparer.Ordinal);
    }
}
