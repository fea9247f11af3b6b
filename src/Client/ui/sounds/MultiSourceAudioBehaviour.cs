/*
 * Plays one chosen clip across an array of sources by overriding the single-source playback, mute
 * and volume members of AudioBehaviour. Clip picking, fade timing and the swell stay in the base
 * class, whose routines reach the sources through SetSourceVolume and Stop. Awake sizes the
 * enabled flags that Play indexes and mutes the sources, so Play skips them until UnMute has run.
 */
using Pitwall.Engine;

namespace Pitwall.Client.UI.Sounds;

/// <summary>A player that drives several sources together (layered loops such as a crowd on several stands).</summary>
public class MultiSourceAudioBehaviour : AudioBehaviour
{
    public AudioSource[] audioSources = [];
    private bool[] m_Enabled = [];

    public MultiSourceAudioBehaviour(params AudioSource[] sources) => audioSources = sources;

    public override bool isPlaying => Array.Exists(audioSources, static s => s.IsPlaying || s.IsDelayed);

    /// <summary>
    /// With no sources this is true, while isPlaying is false.
    /// </summary>
    public override bool isMuted => Array.TrueForAll(audioSources, static s => s.Mute);

    protected override void Awake()
    {
        m_Enabled = new bool[audioSources.Length];
        Array.Fill(m_Enabled, true);
        foreach (AudioSource s in audioSources)
            s.Mute = true;
        ResetAvailableClipIDs();
    }

    public void ResetSources() => Array.Fill(m_Enabled, true);

    /// <summary>
    /// Play reads the flag when it starts a source, so disabling one that is already sounding does
    /// not stop it.
    /// </summary>
    public void SetSourceState(int index, bool enabled)
    {
        if (index >= 0 && index < m_Enabled.Length)
            m_Enabled[index] = enabled;
    }

    /// <summary>
    /// Sets one source's level until the next fade step, swell or shared volume change, which
    /// writes the same volume to all sources.
    /// </summary>
    public void ChangeVolume(int index, float volume)
    {
        if (index >= 0 && index < audioSources.Length)
            audioSources[index].Volume = baseVolume * volume;
    }

    public override void Play(int clipIndex, float fadeIn, int delayCount)
    {
        if (clipIndex < 0 || clipIndex >= audioClips.Length)
            return;
        bool any = false;
        for (int i = 0; i < audioSources.Length; i++)
        {
            AudioSource s = audioSources[i];
            // A looping source that already sounds is left running; a one-shot is started again.
            if (s.Mute || (s.Loop && s.IsPlaying))
                continue;
            s.Clip = audioClips[clipIndex];
            s.Volume = MathF.Abs(fadeIn) > 0.00001f ? 0 : clipVolume * baseVolume;
            s.Loop = loop;
            // A disabled source is still given its clip, volume and loop flag and is counted, but
            // stays unstarted.
            if (m_Enabled[i] && GameObject.ActiveInHierarchy)
            {
                if (delayCount <= 0)
                    s.Play();
                else
                    s.PlayDelayed(delayCount * DELAY_STEP);
            }
            mInstanceCount++;
            any = true;
        }
        // One routine fades all the sources together, since they share the base class's single
        // fade timer.
        if (any && MathF.Abs(fadeIn) > 0.00001f)
            StartRoutine(DoFadeIn(fadeIn));
    }

    public override void FadeOut(float seconds)
    {
        if (isPlaying && MathF.Abs(seconds) > 0.00001f)
            StartRoutine(DoFadeOut(seconds));
    }

    protected override void SetSourceVolume(float volume)
    {
        foreach (AudioSource s in audioSources)
            s.Volume = volume;
    }

    public override void Stop()
    {
        foreach (AudioSource s in audioSources)
            s.Stop();
    }

    public override void Mute()
    {
        foreach (AudioSource s in audioSources)
            s.Mute = true;
    }

    public override void UnMute()
    {
        foreach (AudioSource s in audioSources)
            s.Mute = false;
    }
}
