using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Meta.Options;

/// <summary>Music and sound effects on or off, stored on the device and taken up by the audio at once.</summary>
public class UIAudioPanel : UIOptionsBasePanel
{
    public Toggle? m_AllowMusicToggle;
    public Toggle? m_AllowSfxToggle;

    public void Wire()
    {
        m_AllowMusicToggle?.OnValueChanged.AddListener(OnMusicToggled);
        m_AllowSfxToggle?.OnValueChanged.AddListener(OnSfxToggled);
    }

    public override void Setup()
    {
        m_AllowSfxToggle?.SetIsOnWithoutNotify(AudioManager.IsSfxEnabled());
        // The music toggle shows the stored setting too; left alone it would show whatever it showed last.
        m_AllowMusicToggle?.SetIsOnWithoutNotify(AudioManager.IsMusicEnabled());
    }

    public void OnMusicToggled(bool on) => Store(AudioManager.MUSIC_ENABLED_PREF, on, AudioManager.AudioType.Music);

    public void OnSfxToggled(bool on) => Store(AudioManager.SFX_ENABLED_PREF, on, AudioManager.AudioType.Sfx);

    private static void Store(string key, bool on, AudioManager.AudioType type)
    {
        ShellPrefs.SetInt(key, on ? 1 : 0);
        AudioManager.instance?.ReloadFromPrefs(type);
        ShellPrefs.Save();
    }
}
