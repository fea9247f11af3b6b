using System.Collections;
using Pitwall.Engine;

namespace Pitwall.Client.UI.Sounds;

/// <summary>
/// One player: a set of clips on one source, each clip played once in random order before any repeats, with
/// fades and a volume swell. Fades run on real time, so a paused game still fades its sound.
/// </summary>
public class AudioBehaviour : Component
{
    public enum State
    {
        None = 0,
        Play = 1,
        Stop = 2,
    }

    private const float NEAR_ZERO = 0.00001f;
    /// <summary>Seconds between effects started in the same frame.</summary>
    public const float DELAY_STEP = 0.05f;

    public static float baseVolume
    {
        get => S.BaseVolume;
        set => S.BaseVolume = value;
    }

    private static StaticState S => ClientContext.Statics<StaticState>();

    /// <summary>This client's share of the type's state: two clients in one process never see each other's.</summary>
    private sealed class StaticState
    {
        public float BaseVolume = 0.8f;
    }

    public AudioManager.AudioType audioType;
    public AudioClip[] audioClips = [];
    public float clipVolume = 1f;
    public bool loop;

    protected State mState;
    protected AudioSource? mAudioSource;
    protected readonly List<int> mAvailableClipIDs = new();
    protected float mFadeTimer;
    protected float mFadeDuration;
    protected bool mPlayingNext;
    protected bool mFlucating;
    protected int mInstanceCount;

    public AudioBehaviour()
    {
    }

    public AudioBehaviour(AudioSource source) => mAudioSource = source;

    public State state => mState;

    public int instanceCount => mInstanceCount;

    public AudioSource? source => mAudioSource;

    public IReadOnlyList<int> availableClipIDs => mAvailableClipIDs;

    public virtual bool isPlaying => mAudioSource != null && (mAudioSource.IsPlaying || mAudioSource.IsDelayed);

    protected override void Awake()
    {
        // Every player starts muted; the set-up state unmutes the enabled kinds.
        if (mAudioSource != null)
            mAudioSource.Mute = true;
        ResetAvailableClipIDs();
    }

    public void Play(float fadeIn, int delayCount)
    {
        int clip = GetClipID();
        if (clip >= 0)
            Play(clip, fadeIn, delayCount);
    }

    public virtual void Play(int clipIndex, float fadeIn, int delayCount)
    {
        AudioSource? src = mAudioSource;
        if (src == null || src.Mute || (src.Loop && isPlaying) || clipIndex < 0 || clipIndex >= audioClips.Length)
            return;
        src.Clip = audioClips[clipIndex];
        float volume = clipVolume * baseVolume;
        if (src.Volume != volume)
            src.Volume = volume;
        src.Loop = loop;
        if (MathF.Abs(fadeIn) > NEAR_ZERO)
        {
            src.Volume = 0;
            StartRoutine(DoFadeIn(fadeIn));
        }
        if (delayCount <= 0)
            src.Play();
        else
            src.PlayDelayed(delayCount * DELAY_STEP);
        mInstanceCount++;
        mState = State.Play;
    }

    /// <summary>A random clip index not played since the last refill; -1 without clips.</summary>
    public int GetClipID()
    {
        if (mAvailableClipIDs.Count == 0)
            return -1;
        int position = EngineRandom.Range(0, mAvailableClipIDs.Count);
        int id = mAvailableClipIDs[position];
        RemoveAvailableClipID(position);
        if (mAvailableClipIDs.Count == 0)
            ResetAvailableClipIDs();
        return id;
    }

    public void ResetAvailableClipIDs()
    {
        mAvailableClipIDs.Clear();
        for (int i = 0; i < audioClips.Length; i++)
            mAvailableClipIDs.Add(i);
    }

    public void RemoveAvailableClipID(int position) => mAvailableClipIDs.RemoveAt(position);

    public virtual void FadeOut(float seconds)
    {
        if (mAudioSource == null || !mAudioSource.IsPlaying || MathF.Abs(seconds) <= NEAR_ZERO)
            return;
        StartRoutine(DoFadeOut(seconds));
    }

    public virtual IEnumerator DoFadeIn(float seconds) => Fade(seconds, fadeIn: true);

    public virtual IEnumerator DoFadeOut(float seconds) => Fade(seconds, fadeIn: false);

    // Both fades share the object's one timer, so a new fade takes over from a running one.
    private IEnumerator Fade(float seconds, bool fadeIn)
    {
        mFadeTimer = 0;
        mFadeDuration = seconds;
        while (mFadeTimer < mFadeDuration)
        {
            mFadeTimer += GameObject.Loop.Time.UnscaledDeltaTime;
            float t = Math.Clamp(mFadeTimer / mFadeDuration, 0f, 1f);
            SetSourceVolume(clipVolume * (fadeIn ? t : 1 - t) * baseVolume);
            yield return null;
        }
        if (fadeIn)
        {
            SetSourceVolume(clipVolume * baseVolume);
            yield return null;
        }
        else
        {
            SetSourceVolume(0);
            Stop();
        }
    }

    protected virtual void SetSourceVolume(float volume)
    {
        if (mAudioSource != null)
            mAudioSource.Volume = volume;
    }

    /// <summary>Raises the volume by a change and back over the time (a crowd cheering up).</summary>
    public void FluctuateVolume(float seconds, float change)
    {
        if (!isPlaying || mFlucating || MathF.Abs(seconds) <= NEAR_ZERO)
            return;
        StartRoutine(Fluctuate(seconds, change));
    }

    private IEnumerator Fluctuate(float seconds, float change)
    {
        mFlucating = true;
        mFadeTimer = 0;
        mFadeDuration = seconds;
        float half = seconds * 0.5f;
        while (mFadeTimer < mFadeDuration)
        {
            mFadeTimer += GameObject.Loop.Time.UnscaledDeltaTime;
            float t = Math.Clamp(mFadeTimer, 0, mFadeDuration);
            float rise = t <= half ? t / half : 1 - (t - half) / half;
            ChangeVolume(clipVolume + change * Math.Clamp(rise, 0f, 1f));
            yield return null;
        }
        ChangeVolume(clipVolume);
        mFlucating = false;
    }

    /// <summary>The next random clip, after the current one fades out when one plays.</summary>
    public void PlayNext(float fadeOut, float fadeIn)
    {
        if (mPlayingNext)
            return;
        if (isPlaying)
        {
            StartRoutine(PlayNextRoutine(fadeOut, fadeIn));
            return;
        }
        if (mState != State.Stop)
            Play(fadeIn, 0);
    }

    private IEnumerator PlayNextRoutine(float fadeOut, float fadeIn)
    {
        mPlayingNext = true;
        FadeOut(fadeOut);
        while (isPlaying)
            yield return null;
        Play(fadeIn, 0);
        mPlayingNext = false;
    }

    /// <summary>How far the clip has played, 0..1; 1 when nothing plays. A clip of unknown length never ends.</summary>
    public float GetNormalizedProgress()
    {
        AudioSource? src = mAudioSource;
        if (src?.Clip == null || !isPlaying)
            return 1;
        if (src.Clip.Length <= 0)
            return 0;
        return src.Time / src.Clip.Length;
    }

    public void SetState(State state) => mState = state;

    public virtual void Stop()
    {
        mAudioSource?.Stop();
        mState = State.Stop;
    }

    public virtual void Mute()
    {
        if (mAudioSource != null)
            mAudioSource.Mute = true;
    }

    public virtual void UnMute()
    {
        if (mAudioSource != null)
            mAudioSource.Mute = false;
    }

    public virtual bool isMuted => mAudioSource == null || mAudioSource.Mute;

    public virtual void ChangeVolume(float volume) => SetSourceVolume(baseVolume * volume);
}
