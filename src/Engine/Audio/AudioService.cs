using Raylib_cs;

namespace Pitwall.Engine;

/// <summary>
/// The game's sound: one music source and one effects source. Silent (same behaviour, no sound) in headless runs
/// and where no audio device opens.
/// </summary>
public sealed class AudioService : IDisposable
{
    private readonly List<AudioClip> m_Clips = new();
    private readonly List<AudioSource> m_Sources = new();
    private float m_MasterVolume = 1f;
    private bool m_OwnsDevice;

    private AudioService(bool audible)
    {
        IsAudible = audible;
        m_OwnsDevice = audible;
        Music = new AudioSource(this, "Music");
        Effects = new AudioSource(this, "Effects");
    }

    /// <summary>False when nothing reaches a speaker.</summary>
    public bool IsAudible { get; private set; }
    public AudioSource Music { get; }
    public AudioSource Effects { get; }

    public float MasterVolume
    {
        get => m_MasterVolume;
        set
        {
            m_MasterVolume = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
            Music.ApplyVolume();
            Effects.ApplyVolume();
            foreach (AudioSource source in m_Sources)
                source.ApplyVolume();
        }
    }

    /// <summary>A further source of its own (a player per effect, so effects overlap and fade apart); ticked with the others.</summary>
    public AudioSource CreateSource(string name)
    {
        var source = new AudioSource(this, name);
        m_Sources.Add(source);
        return source;
    }

    /// <summary>Audio that makes no sound (headless runs, tests).</summary>
    public static AudioService Silent() => new(audible: false);

    /// <summary>Opens the audio device; silent (with a log line) when there is none. Call on the main thread of a windowed run.</summary>
    public static AudioService Open()
    {
        if (!MayHaveDevice())
        {
            Log.Info("No sound server or sound card found: the game runs silent.", "Audio");
            return Silent();
        }
        RaylibLog.Install();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio device: the game runs silent.", "Audio");
            return Silent();
        }
        return new AudioService(audible: true);
    }

    /// <summary>Loads a clip from an asset; null (logged) when missing. Streamed clips suit music, decoded ones effects.</summary>
    public AudioClip? LoadClip(AssetStore assets, string resourcePath, bool streamed = false)
    {
        string? file = assets.FindFile(resourcePath);
        if (file == null)
        {
            Log.Warning($"Audio asset '{resourcePath}' not found under '{assets.Root}'.", "Audio");
            return null;
        }
        if (!IsAudible)
        {
            var silent = new AudioClip(resourcePath, streamed, 0);
            m_Clips.Add(silent);
            return silent;
        }
        AudioClip clip;
        if (streamed)
        {
            Music music = Raylib.LoadMusicStream(file);
            if (!Raylib.IsMusicValid(music))
                return Unreadable(resourcePath);
            clip = new AudioClip(resourcePath, true, Raylib.GetMusicTimeLength(music)) { NativeMusic = music, IsAudible = true };
        }
        else
        {
            Sound sound = Raylib.LoadSound(file);
            if (!Raylib.IsSoundValid(sound))
                return Unreadable(resourcePath);
            float length = sound.Stream.SampleRate > 0 ? sound.FrameCount / (float)sound.Stream.SampleRate : 0;
            clip = new AudioClip(resourcePath, false, length) { NativeSound = sound, IsAudible = true };
        }
        m_Clips.Add(clip);
        return clip;
    }

    public void Unload(AudioClip? clip)
    {
        if (clip == null || clip.IsUnloaded)
            return;
        Music.Forget(clip);
        Effects.Forget(clip);
        foreach (AudioSource source in m_Sources)
            source.Forget(clip);
        Free(clip);
        m_Clips.Remove(clip);
    }

    /// <summary>Advances delays, loops and streams; the loop calls it once a frame with real time.</summary>
    internal void Tick(float unscaledDelta)
    {
        Music.Tick(unscaledDelta);
        Effects.Tick(unscaledDelta);
        for (int i = 0; i < m_Sources.Count; i++)
            m_Sources[i].Tick(unscaledDelta);
    }

    public void Dispose()
    {
        Music.Stop();
        Effects.Stop();
        foreach (AudioSource source in m_Sources)
            source.Stop();
        foreach (AudioClip clip in m_Clips)
            Free(clip);
        m_Clips.Clear();
        if (m_OwnsDevice)
        {
            m_OwnsDevice = false;
            Raylib.CloseAudioDevice();
        }
        IsAudible = false;
    }

    // Trying a device on a machine with none makes the sound library print a screenful of errors (CI, containers).
    private static bool MayHaveDevice()
    {
        if (!OperatingSystem.IsLinux())
            return true;
        if (Directory.Exists("/dev/snd") || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
            return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    private static AudioClip? Unreadable(string resourcePath)
    {
        Log.Error($"Audio asset '{resourcePath}' could not be read.", "Audio");
        return null;
    }

    private void Free(AudioClip clip)
    {
        if (clip.IsAudible && IsAudible)
        {
            if (clip.IsStreamed)
                Raylib.UnloadMusicStream(clip.NativeMusic);
            else
                Raylib.UnloadSound(clip.NativeSound);
        }
        clip.IsUnloaded = true;
    }
}
