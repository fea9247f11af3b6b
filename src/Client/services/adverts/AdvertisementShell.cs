using Pitwall.Engine;

namespace Pitwall.Client.Services.Adverts;

/// <summary>The advert manager's view of the running client: its dialogs, audio, preferences and analytics hub.</summary>
public sealed class AdvertisementShell : IAdvertisementShell
{
    private readonly ClientContext m_Context;

    public AdvertisementShell(ClientContext context)
    {
        m_Context = context;
    }

    // Our stand-in network plays its advert in the client's advert dialog once the dialogs exist.
    private void AttachAdvertView()
    {
        if (m_Context.AdNetwork is LocalAdNetwork { View: null } local && m_Context.UIManager?.dialogBoxManager?.GetDialog<AdvertDialogBox>() is { } view)
            local.View = view;
    }

    public double GameTime => m_Context.Loop.Time.TimeSinceStart;
    public float UnscaledDeltaTime => m_Context.Loop.Time.UnscaledDeltaTime;
    public string SignedInUserId => ClientBackend.authentication?.userID ?? "";

    public void ShowBusy()
    {
        AttachAdvertView();
        m_Context.UIManager?.dialogBoxManager?.TalkingToServerDialogBox?.Show();
    }

    public void HideBusy() => m_Context.UIManager?.dialogBoxManager?.TalkingToServerDialogBox?.Hide();

    public void MuteAudio()
    {
        m_Context.AudioManager?.Mute(AudioManager.AudioType.Music);
        m_Context.AudioManager?.Mute(AudioManager.AudioType.Sfx);
    }

    public void RestoreAudio()
    {
        m_Context.AudioManager?.ReloadFromPrefs(AudioManager.AudioType.Music);
        m_Context.AudioManager?.ReloadFromPrefs(AudioManager.AudioType.Sfx);
    }

    public void SetCrashMetadata(string key, string value) => CrashReporter.SetUserMetadata(key, value);

    public int GetNoticeVersion() => m_Context.Loop.Preferences.GetInt(AdvertisementManager.NOTICE_PREF, 0);

    // Saved at once: the notice is shown once per installation, also when the game is killed afterwards.
    public void SetNoticeVersion(int version)
    {
        m_Context.Loop.Preferences.SetInt(AdvertisementManager.NOTICE_PREF, version);
        m_Context.Loop.Preferences.Save();
    }

    public void ShowNotice(Action onConfirm, Action onClosedOtherwise)
    {
        if (m_Context.UIManager?.dialogBoxManager?.GetDialog<AdTrackingDialogBox>() is { } notice)
            notice.Show(onConfirm, onClosedOtherwise);
        else
            onConfirm(); // a bare client without dialogs: nothing to read, the advert follows
    }

    public void OnWatchAdFinished(Placement placement, string providerName, ImpressionData impression, AdvertisementManager.AdPlacementType type) =>
        m_Context.App?.analytics.OnWatchAdFinished(placement, providerName, impression, type);
}
