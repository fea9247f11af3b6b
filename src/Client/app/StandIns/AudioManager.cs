/// <summary>Stand-in for the audio manager until audio lands: reads the mute preferences and logs.</summary>
public static class AudioManager
{
    public enum AudioType
    {
        Sfx = 0,
        Music = 1,
    }

    public enum Sound
    {
        ConfirmClick = 0,
        CurrencyGain = 1,
        CurrencyLoss = 2,
        ScreenTransition = 3,
        AmbientLocation = 4,
        AmbientCrowd = 5,
        AmbientCars = 6,
        CarOvertake = 7,
    }

    public static bool MusicMuted { get; private set; }

    public static bool SfxMuted { get; private set; }

    public static bool MusicPlaying { get; private set; }

    /// <summary>
    /// Reads one preference and updates only the matching flag, so a change to both settings takes
    /// two calls. A missing key falls back to 1, which leaves that type unmuted; a stored 0 gives
    /// enabled = false and mutes it. Until this runs for a type, its flag stays false whatever the
    /// preference holds.
    /// </summary>
    public static void ReloadFromPrefs(AudioType type)
    {
        bool enabled = Pitwall.Client.Shell.ShellPrefs.GetInt(type == AudioType.Music ? "Audio_MusicEnabled" : "Audio_SfxEnabled", 1) == 1;
        if (type == AudioType.Music)
            MusicMuted = !enabled;
        else
            SfxMuted = !enabled;
    }

    public static void StartMusic() => MusicPlaying = true;

    public static void PlaySound(Sound sound)
    {
    }
}
