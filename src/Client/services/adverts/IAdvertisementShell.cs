
namespace Pitwall.Client.Services.Adverts;

/// <summary>What the advert manager needs from the rest of the client: overlay, audio, notice, time and the hub.</summary>
public interface IAdvertisementShell
{
    /// <summary>Seconds of game time (scaled), as the time-outs count them.</summary>
    double GameTime { get; }
    /// <summary>This frame's unscaled seconds.</summary>
    float UnscaledDeltaTime { get; }
    string SignedInUserId { get; }
    void ShowBusy();
    void HideBusy();
    void MuteAudio();
    void RestoreAudio();
    void SetCrashMetadata(string key, string value);
    int GetNoticeVersion();
    void SetNoticeVersion(int version);
    /// <summary>Opens the targeted-adverts notice: confirm continues, any other close ends the request.</summary>
    void ShowNotice(Action onConfirm, Action onClosedOtherwise);
    void OnWatchAdFinished(Placement placement, string providerName, ImpressionData impression, AdvertisementManager.AdPlacementType type);
}
