using Pitwall.Engine;

namespace Pitwall.Client.UI.Sounds;

/// <summary>
/// The game's sound: one music player that rotates through its tracks, one player per effect, a queue that starts
/// at most one requested effect a frame, the race ambience, and the two mute preferences.
/// </summary>
public class AudioManager : Component
{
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
        Count = 8,
    }

    public enum AudioType
    {
        Sfx = 0,
        Music = 1,
    }

    public enum ListenerType
    {
        All = 0,
        Camera = 1,
    }

    public const string MUSIC_ENABLED_PREF = "Audio_MusicEnabled";
    public const string SFX_ENABLED_PREF = "Audio_SfxEnabled";
    public const string AUDIO_FOLDER = "Audio/";
    public const float TRACK_FADE = 1.5f;
    public const float NEXT_TRACK_FADE_OUT = 0.5f;

    /// <summary>The music tracks made by the asset build, in folder "Audio/Music/".</summary>
    public static readonly string[] MUSIC_TRACKS = ["Music/Grid", "Music/Paddock", "Music/Overdrive"];

    // Per effect: loudness on the shared scale (the build already levels the clips) and whether it loops.
    private static readonly (float Volume, bool Loop)[] s_EffectSettings =
    [
        (0.7f, false),
        (0.6f, false),
        (0.6f, false),
        (0.5f, false),
        (0.55f, true),
        (0.5f, true),
        (0.45f, true),
        (0.8f, false),
    ];

    private const float MUSIC_VOLUME = 0.5f;

    // The The sound manager of the client on the current loop: two clients in one process each have their own.
    private static AudioManager? s_Instance
    {
        get => ClientContext.Current?.AudioManager;
        set
        {
            if (value != null)
                ClientContext.ForSingleton("The sound manager").AudioManager = value;
            else if (ClientContext.Current is { } context)
                context.AudioManager = null;
        }
    }

    public AudioBehaviour? music;
    public AudioBehaviour?[] sounds = new AudioBehaviour?[(int)Sound.Count];
    public bool[] listeners = [true, false];

    private int mActivePlayCalls;
    private readonly Queue<Sound> mQueuedSounds = new((int)Sound.Count);
    private readonly bool[] m_Queued = new bool[(int)Sound.Count];
    private bool m_TrackShown;

    public static AudioManager? instance => s_Instance;

    public int activePlayCalls => mActivePlayCalls;

    public int queuedCount => mQueuedSounds.Count;

    public bool trackShown => m_TrackShown;

    protected override void Awake()
    {
        s_Instance = this;
        GameLoop loop = GameObject.Loop;
        IAudioClipLoader loader = ClientContext.Require().AudioClips;
        var clips = new List<AudioClip>(MUSIC_TRACKS.Length);
        foreach (string track in MUSIC_TRACKS)
            if (loader.Load(loop, AUDIO_FOLDER + track, true) is { } clip)
                clips.Add(clip);
        music = CreatePlayer(loop, "Music", AudioType.Music, clips.ToArray(), MUSIC_VOLUME, false);
        for (int i = 0; i < (int)Sound.Count; i++)
        {
            Sound sound = (Sound)i;
            AudioClip? clip = loader.Load(loop, AUDIO_FOLDER + sound, false);
            sounds[i] = CreatePlayer(loop, sound.ToString(), AudioType.Sfx, clip == null ? [] : [clip], s_EffectSettings[i].Volume, s_EffectSettings[i].Loop);
        }
    }

    protected override void OnDestroy()
    {
        if (s_Instance == this)
            s_Instance = null;
    }

    private AudioBehaviour CreatePlayer(GameLoop loop, string name, AudioType type, AudioClip[] clips, float volume, bool looping)
    {
        var go = new GameObject(name, GameObject);
        var player = new AudioBehaviour(loop.Audio.CreateSource(name)) { audioType = type, audioClips = clips, clipVolume = volume, loop = looping };
        return go.AddComponent(player);
    }

    protected override void Update()
    {
        if (music != null && music.GetNormalizedProgress() >= 1)
            PlayNextMusicTrack();
        if (mQueuedSounds.Count > 0)
        {
            Sound next = mQueuedSounds.Dequeue();
            m_Queued[(int)next] = false;
            Play(next, 0);
        }
        mActivePlayCalls = 0;
    }

    /// <summary>Queues an effect; one already waiting is not queued again.</summary>
    public void Play(Sound sound)
    {
        int i = (int)sound;
        if (i < 0 || i >= m_Queued.Length || m_Queued[i])
            return;
        m_Queued[i] = true;
        mQueuedSounds.Enqueue(sound);
    }

    /// <summary>Starts an effect now; effects started in the same frame are staggered.</summary>
    public void Play(Sound sound, float fadeIn)
    {
        AudioBehaviour? player = GetSound(sound);
        if (player == null)
            return;
        int delay = mActivePlayCalls;
        int clip = player.GetClipID();
        if (clip >= 0)
            player.Play(clip, fadeIn, delay);
        mActivePlayCalls++;
    }

    public void Stop(Sound sound) => GetSound(sound)?.Stop();

    public AudioBehaviour? GetSound(Sound sound) => (int)sound >= 0 && (int)sound < sounds.Length ? sounds[(int)sound] : null;

    public void Mute(AudioType type) => ForEachOfType(type, static p => p.Mute());

    public void UnMute(AudioType type)
    {
        ForEachOfType(type, static p => p.UnMute());
        // Music faded out for the race and unmuted after the race was left would otherwise stay silent until the
        // next race: let the frame update start a track again.
        if (type == AudioType.Music && music != null && !m_TrackShown && music.state == AudioBehaviour.State.Stop && !music.isPlaying)
            music.SetState(AudioBehaviour.State.None);
    }

    private void ForEachOfType(AudioType type, Action<AudioBehaviour> action)
    {
        if (music != null && music.audioType == type)
            action(music);
        foreach (AudioBehaviour? p in sounds)
            if (p != null && p.audioType == type)
                action(p);
    }

    public void StopAll()
    {
        if (music != null && music.audioType == AudioType.Sfx)
            music.Stop();
        foreach (AudioBehaviour? p in sounds)
            if (p != null && p.audioType == AudioType.Sfx)
                p.Stop();
    }

    public void ChangeListener(ListenerType type)
    {
        for (int i = 0; i < listeners.Length; i++)
            listeners[i] = i == (int)type;
    }

    public void ReloadFromPrefs(AudioType type)
    {
        string key = type switch
        {
            AudioType.Music => MUSIC_ENABLED_PREF,
            AudioType.Sfx => SFX_ENABLED_PREF,
            _ => throw new NotSupportedException("No preference for audio type " + type),
        };
        if (ShellPrefs.GetInt(key, 1) == 1)
            UnMute(type);
        else
            Mute(type);
    }

    public void Setup()
    {
        ReloadFromPrefs(AudioType.Music);
        ReloadFromPrefs(AudioType.Sfx);
    }

    public static bool IsMusicEnabled() => ShellPrefs.GetInt(MUSIC_ENABLED_PREF, 1) == 1;

    public static bool IsSfxEnabled() => ShellPrefs.GetInt(SFX_ENABLED_PREF, 1) == 1;

    public void StartMusic()
    {
        if (music == null)
            return;
        int clip = music.GetClipID();
        if (clip >= 0)
            music.Play(clip, 0, 0);
    }

    public void PlayNextMusicTrack() => music?.PlayNext(NEXT_TRACK_FADE_OUT, 0);

    /// <summary>The race scene is shown: the music fades out and the three ambient loops fade in.</summary>
    public void OnShowTrack()
    {
        m_TrackShown = true;
        music?.FadeOut(TRACK_FADE);
        Play(Sound.AmbientLocation, TRACK_FADE);
        Play(Sound.AmbientCrowd, TRACK_FADE);
        Play(Sound.AmbientCars, TRACK_FADE);
    }

    /// <summary>The race scene is hidden: a new track fades in and the ambience fades out.</summary>
    public void OnHideTrack()
    {
        m_TrackShown = false;
        music?.Play(TRACK_FADE, 0);
        GetSound(Sound.AmbientCars)?.FadeOut(TRACK_FADE);
        GetSound(Sound.AmbientCrowd)?.FadeOut(TRACK_FADE);
        GetSound(Sound.AmbientLocation)?.FadeOut(TRACK_FADE);
    }
}
