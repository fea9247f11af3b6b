namespace Pitwall.Client.Services.Ombrisk;

/// <summary>The analytics event client as the game and the libraries see it.</summary>
public interface IHarbinth
{
    bool Started { get; }

    HarbinthLogger Logger { get; }

    ICustomGlobalParameters? CustomGlobalParameters { set; }

    string? UserId { get; set; }

    string? SessionId { get; set; }

    bool ShouldPublishHttpRequestInfo { get; }

    void Setup(Harbinth.EnvironmentProperties environment);

    void Start();

    void Stop();

    void TransmitWithResponse(string type, string json, Harbinth.TransmitResponseCallback? callback);

    bool Queue(string type, string json);

    bool ShouldQueue(uint percentage);
}

/// <summary>The app's own members of every package's global parameters.</summary>
public interface ICustomGlobalParameters
{
    Dictionary<string, object?> ToDictionary();
}
