using Pitwall.Engine;
using Pitwall.Client.Backend;
using Pitwall.Client.Shell;
using Zo.Ads;

namespace Pitwall.Client.Services.Adverts;

/// <summary>The advert manager's view of the running client: its dialogs, audio, preferences and analytics hub.</summary>
public sealed class AdvertisementShell(ClientContext context) : IAdvertisementShell
{
    public double GameTime => context.Loop.Time.TimeSinceStart;
    public float UnscaledDeltaTime => context.Loop.Time.UnscaledDeltaTime;
    public string SignedInUserId => ClientBackend.authentication?.userID ?? "";

    public void ShowBusy() => context.UIManager?.dialogBoxManager?.TalkingToServerDialogBox?.Show();
    public void HideBusy() => context.UIManager?.dialogBoxManager?.TalkingToServerDialogBox?.Hide();

    public void MuteAudio()
    {
        context.AudioManager?.Mute(AudioManager.AudioType.Music);
        context.AudioManager?.Mute(AudioManager.AudioType.Sfx);
    }

    public void RestoreAudio()
    {
        context.AudioManager?.ReloadFromPrefs(AudioManager.AudioType.Music);
        context.AudioManager?.ReloadFromPrefs(AudioManager.AudioType.Sfx);
    }

    public void SetCrashMetadata(string key, string value) => CrashReporter.SetUserMetadata(key, value);

    public int GetNoticeVersion() => context.Loop.Preferences.GetInt(AdvertisementManager.NOTICE_PREF, 0);

    public void SetNoticeVersion(int version) => context.Loop.Preferences.SetInt(AdvertisementManager.NOTICE_PREF, version);

    public void ShowNotice(Action onConfirm, Action onClosedOtherwise)
    {
        // Without the notice's dialog on screen (a bare client) the advert simply follows.
        onConfirm();
    }

    public void OnWatchAdFinished(Placement placement, string providerName, ImpressionData impression, AdvertisementManager.AdPlacementType type) =>
        context.App?.analytics.OnWatchAdFinished(placement, providerName, impression, type);
}
