using Raylib_cs;

namespace Pitwall.Engine;

/// <summary>One channel of sound (the music or the effects): a clip, volume, mute, loop, play after a delay.</summary>
public sealed class AudioSource
{
    private readonly AudioService m_Service;
    private AudioClip? m_Clip;
    private float m_Volume = 1f;
    private bool m_Mute;
    private State m_State;
    private float m_Delay;
    private float m_Position;

    internal AudioSource(AudioService service, string name)
    {
        m_Service = service;
        Name = name;
    }

    public string Name { get; }

    /// <summary>The clip Play uses; changing it stops the one playing.</summary>
    public AudioClip? Clip
    {
        get => m_Clip;
        set
        {
            if (m_Clip == value)
                return;
            Stop();
            m_Clip = value;
        }
    }

    public float Volume
    {
        get => m_Volume;
        set
        {
            m_Volume = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool Mute
    {
        get => m_Mute;
        set
        {
            m_Mute = value;
            ApplyVolume();
        }
    }

    public bool Loop { get; set; }

    /// <summary>True from Play (or the end of a delay) until the clip ends or Stop; a delayed play is not playing yet.</summary>
    public bool IsPlaying => m_State == State.Playing;

    /// <summary>True while a delayed play waits.</summary>
    public bool IsDelayed => m_State == State.Delayed;

    /// <summary>Seconds into the clip.</summary>
    public float Time => m_State == State.Playing ? m_Position : 0f;

    /// <summary>The volume that reaches the device: 0 when muted.</summary>
    public float EffectiveVolume => m_Mute ? 0f : m_Volume * m_Service.MasterVolume;

    public void Play()
    {
        StopNative();
        if (m_Clip == null || m_Clip.IsUnloaded)
        {
            m_State = State.Stopped;
            return;
        }
        m_State = State.Playing;
        m_Position = 0;
        StartNative();
    }

    public void Play(AudioClip clip)
    {
        Clip = clip;
        Play();
    }

    /// <summary>Plays after the given seconds of real time (unaffected by the time scale).</summary>
    public void PlayDelayed(float seconds)
    {
        if (seconds <= 0)
        {
            Play();
            return;
        }
        StopNative();
        if (m_Clip == null)
            return;
        m_State = State.Delayed;
        m_Delay = seconds;
        m_Position = 0;
    }

    /// <summary>Plays a clip once over whatever this source plays, without changing its clip.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!m_Service.IsAudible || !clip.IsAudible || clip.IsUnloaded || clip.IsStreamed)
            return;
        Raylib.SetSoundVolume(clip.NativeSound, EffectiveVolume * Math.Clamp(volumeScale, 0f, 1f));
        Raylib.PlaySound(clip.NativeSound);
    }

    public void Stop()
    {
        StopNative();
        m_State = State.Stopped;
        m_Position = 0;
        m_Delay = 0;
    }

    internal void ApplyVolume()
    {
        if (m_Clip == null || !m_Clip.IsAudible || !m_Service.IsAudible || m_Clip.IsUnloaded)
            return;
        if (m_Clip.IsStreamed)
            Raylib.SetMusicVolume(m_Clip.NativeMusic, EffectiveVolume);
        else
            Raylib.SetSoundVolume(m_Clip.NativeSound, EffectiveVolume);
    }

    internal void Tick(float dt)
    {
        switch (m_State)
        {
            case State.Delayed:
                m_Delay -= dt;
                // A little slack, so a delay of whole frames ends on the frame it should despite float sums.
                if (m_Delay > 1e-5f)
                    return;
                float late = MathF.Max(0, -m_Delay);
                Play();
                m_Position = late;
                break;
            case State.Playing:
                Advance(dt);
                break;
        }
    }

    internal void Forget(AudioClip clip)
    {
        if (m_Clip == clip)
            Stop();
    }

    private void Advance(float dt)
    {
        AudioClip clip = m_Clip!;
        if (clip.IsUnloaded)
        {
            Stop();
            return;
        }
        if (clip.IsAudible && m_Service.IsAudible)
        {
            if (clip.IsStreamed)
            {
                Raylib.UpdateMusicStream(clip.NativeMusic);
                m_Position = Raylib.GetMusicTimePlayed(clip.NativeMusic);
                if (!Raylib.IsMusicStreamPlaying(clip.NativeMusic))
                    m_State = State.Stopped;
                return;
            }
            m_Position += dt;
            if (!Raylib.IsSoundPlaying(clip.NativeSound))
            {
                if (Loop)
                {
                    Raylib.PlaySound(clip.NativeSound);
                    m_Position = 0;
                }
                else
                {
                    m_State = State.Stopped;
                }
            }
            return;
        }
        // Silent: keep time as if it played, so game code that waits for the end still moves on.
        m_Position += dt;
        if (clip.Length <= 0 || m_Position < clip.Length)
            return;
        if (Loop)
            m_Position %= clip.Length;
        else
            Stop();
    }

    private void StartNative()
    {
        AudioClip clip = m_Clip!;
        if (!clip.IsAudible || !m_Service.IsAudible)
            return;
        ApplyVolume();
        if (clip.IsStreamed)
        {
            clip.NativeMusic.Looping = Loop;
            Raylib.PlayMusicStream(clip.NativeMusic);
        }
        else
        {
            Raylib.PlaySound(clip.NativeSound);
        }
    }

    private void StopNative()
    {
        AudioClip? clip = m_Clip;
        if (m_State != State.Playing || clip == null || !clip.IsAudible || !m_Service.IsAudible || clip.IsUnloaded)
            return;
        if (clip.IsStreamed)
            Raylib.StopMusicStream(clip.NativeMusic);
        else
            Raylib.StopSound(clip.NativeSound);
    }

    private enum State : byte
    {
        Stopped,
        Delayed,
        Playing,
    }
}
