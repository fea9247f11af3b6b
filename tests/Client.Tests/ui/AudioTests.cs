/*
 * Drives the client's audio manager in a booted client whose clips are silent but have set
 * lengths. The constructor brings the client to the hub, where music is already playing, and each
 * test then makes requests and steps frames, since queued effects, fades and track changes move on
 * only with them. Results are read from a sound's play count or from the state of its source. The
 * manager is reached through its static instance, so the helpers work only while the harness is
 * up.
 */
using Pitwall.Engine;

namespace Pitwall.Client.Tests.UI;

using Sound = AudioManager.Sound;

public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// Short lengths keep the tests quick: a whole round of tracks has to fit in the frames the
    /// music test allows.
    /// </summary>
    private const float TRACK = 2f;
    private const float EFFECT = 0.5f;
    private readonly ClientHarness m_Harness;

    public AudioTests()
    {
        // Silent clips of known length, so tracks end and effects stop as real ones would.
        m_Harness = new ClientHarness(configure: static context => context.AudioClips = new SilentClips());
        m_Harness.BootToHub();
        m_Harness.Frames(3);
    }

    public void Dispose()
    {
        m_Harness.Dispose();
    }

    private sealed class SilentClips : IAudioClipLoader
    {
        /// <summary>
        /// Streaming is tested first, so a streamed clip gets the track length whatever its name.
        /// Of the rest, a path ending in "Ambient" gets 4, long enough to be still playing after a
        /// fade, and others get 0.5.
        /// </summary>
        public AudioClip? Load(GameLoop loop, string path, bool streamed) =>
            AudioClip.Silent(path, streamed ? TRACK : path.EndsWith("Ambient", StringComparison.Ordinal) ? 4 : EFFECT, streamed);
    }

    private static AudioManager Audio => AudioManager.instance!;

    /// <summary>
    /// Booting may already have played the sound, so tests compare with a count taken beforehand
    /// instead of with zero.
    /// </summary>
    private static int Plays(Sound sound) => Audio.GetSound(sound)!.instanceCount;

    [Fact]
    public void A_burst_of_the_same_effect_plays_once_and_different_effects_start_on_consecutive_frames()
    {
        int click = Plays(Sound.ConfirmClick);
        int gain = Plays(Sound.CurrencyGain);
        Audio.Play(Sound.ConfirmClick);
        Audio.Play(Sound.ConfirmClick);
        Audio.Play(Sound.CurrencyGain);
        Audio.Play(Sound.ConfirmClick);
        // Four requests leave two entries: the repeats of the click join the one already waiting,
        // even the one made after the currency sound.
        Assert.Equal(2, Audio.queuedCount);

        // One queued effect starts per frame, in the order of request: first the click, then the
        // gain.
        m_Harness.Frame();
        Assert.Equal((click + 1, gain), (Plays(Sound.ConfirmClick), Plays(Sound.CurrencyGain)));
        m_Harness.Frame();
        Assert.Equal((click + 1, gain + 1), (Plays(Sound.ConfirmClick), Plays(Sound.CurrencyGain)));
        // Further frames show that the dropped repeats don't turn up late.
        m_Harness.Frames(3);
        Assert.Equal(click + 1, Plays(Sound.ConfirmClick));
    }

    [Fact]
    public void Effects_started_in_one_frame_are_staggered_and_an_unknown_effect_is_ignored()
    {
        // With 0 as second argument the sound doesn't wait in the queue: the first is playing
        // before any frame has run, and those after it are put back by a growing delay.
        Audio.Play(Sound.CarOvertake, 0);
        Audio.Play(Sound.CurrencyGain, 0);
        Audio.Play(Sound.CurrencyLoss, 0);
        // No sound has the value 42. It is asked for both directly and through the queue, and
        // neither may throw.
        Audio.Play((Sound)42, 0);
        Audio.Play((Sound)42);
        Assert.True(Audio.GetSound(Sound.CarOvertake)!.source!.IsPlaying);
        Assert.True(Audio.GetSound(Sound.CurrencyGain)!.source!.IsDelayed);
        Assert.True(Audio.GetSound(Sound.CurrencyLoss)!.source!.IsDelayed);
        // At 0.07 the second effect has begun and the third is still held; at 0.12 in all the
        // third has begun too.
        m_Harness.RunFor(0.07f);
        Assert.True(Audio.GetSound(Sound.CurrencyGain)!.source!.IsPlaying);
        Assert.True(Audio.GetSound(Sound.CurrencyLoss)!.source!.IsDelayed);
        m_Harness.RunFor(0.05f);
        Assert.True(Audio.GetSound(Sound.CurrencyLoss)!.source!.IsPlaying);
    }

    [Fact]
    public void The_music_plays_every_track_once_in_random_order_before_any_repeats()
    {
        AudioBehaviour music = Audio.music!;
        Assert.Equal(AudioManager.MUSIC_TRACKS.Length, music.audioClips.Length);
        Assert.True(music.isPlaying);
        // From the start of a round: the frame update starts the next track.
        music.Stop();
        music.SetState(AudioBehaviour.State.None);
        music.ResetAvailableClipIDs();
        var order = new List<string>();
        string? last = null;
        // The frame limit ends the loop if the music never moves on, so a fault shows as a failed
        // check and not as a hang.
        for (int i = 0; i < 60 * 10 && order.Count < 2 * AudioManager.MUSIC_TRACKS.Length; i++)
        {
            m_Harness.Frame();
            string? now = music.isPlaying ? music.source!.Clip!.Name : null;
            // A track is noted when its name differs from the last one heard. Silence leaves the
            // last name alone, so A, A, silence, A, B is noted as A, B.
            if (now != null && now != last)
                order.Add(now);
            last = now ?? last;
        }
        Assert.Equal(AudioManager.MUSIC_TRACKS.Length, order.Take(AudioManager.MUSIC_TRACKS.Length).Distinct().Count());
        // Only more than one round is asked for, because a track that ends one round and opens the
        // next is noted once.
        Assert.True(order.Count > AudioManager.MUSIC_TRACKS.Length);
    }

    [Fact]
    public void Muting_by_preference_starts_nothing_and_enabling_again_starts_a_track_on_the_next_frame()
    {
        AudioBehaviour music = Audio.music!;
        // Silenced first, so that music playing later could only have been started by the calls
        // under test.
        music.Stop();
        music.SetState(AudioBehaviour.State.None);
        ShellPrefs.SetInt(AudioManager.MUSIC_ENABLED_PREF, 0);
        ShellPrefs.SetInt(AudioManager.SFX_ENABLED_PREF, 0);
        // The preferences take effect when Setup reads them, so they are written before it.
        Audio.Setup();
        Assert.False(AudioManager.IsMusicEnabled());
        Audio.StartMusic();
        Audio.Play(Sound.ConfirmClick, 0);
        m_Harness.Frames(3);
        Assert.False(music.isPlaying);
        Assert.False(Audio.GetSound(Sound.ConfirmClick)!.isPlaying);

        ShellPrefs.SetInt(AudioManager.MUSIC_ENABLED_PREF, 1);
        // Reloads the music alone. The effects' preference is still 0, which is why the click's
        // source is still muted below.
        Audio.ReloadFromPrefs(AudioManager.AudioType.Music);
        m_Harness.Frame();
        Assert.True(music.isPlaying);
        Assert.True(Audio.GetSound(Sound.ConfirmClick)!.source!.Mute);
        Assert.Throws<NotSupportedException>(() => Audio.ReloadFromPrefs((AudioManager.AudioType)7));
    }

    [Fact]
    public void The_race_fades_music_out_for_the_ambience_and_music_muted_meanwhile_comes_back_after_unmuting()
    {
        AudioBehaviour music = Audio.music!;
        Audio.OnShowTrack();
        // Runs a little past the fade, so its end is certain to have been reached.
        m_Harness.RunFor(AudioManager.TRACK_FADE + 0.2f);
        Assert.False(music.isPlaying);
        foreach (Sound s in new[] { Sound.AmbientLocation, Sound.AmbientCrowd, Sound.AmbientCars })
            Assert.True(Audio.GetSound(s)!.isPlaying, s + " plays");
        // The frame update starts a track when music is due; another second shows that it holds
        // back during the race.
        m_Harness.RunFor(1f);
        Assert.False(music.isPlaying);

        // Muted while already faded out, so leaving the track must end the ambience without
        // bringing the music back. Only unmuting does that.
        Audio.Mute(AudioManager.AudioType.Music);
        Audio.OnHideTrack();
        m_Harness.RunFor(AudioManager.TRACK_FADE + 0.2f);
        Assert.False(Audio.GetSound(Sound.AmbientCars)!.isPlaying);
        Assert.False(music.isPlaying);
        Audio.UnMute(AudioManager.AudioType.Music);
        m_Harness.Frames(2);
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void A_fade_out_of_no_time_changes_nothing()
    {
        AudioBehaviour music = Audio.music!;
        Assert.True(music.isPlaying);
        float volume = music.source!.Volume;
        // A length of zero is treated as no fade at all, not as an instant stop: both playing and
        // volume stay as they were.
        music.FadeOut(0);
        m_Harness.Frames(3);
        Assert.True(music.isPlaying);
        Assert.Equal(volume, music.source.Volume);
    }

    [Fact]
    public void An_audio_trigger_is_silent_while_booting_and_swallows_one_request_when_told()
    {
        var go = new GameObject("Trigger");
        // Switched off before the trigger is added, so its first enabling comes after
        // IgnoreNextPlayCall and is the one swallowed. The second enabling plays.
        go.SetActive(false);
        var trigger = go.AddComponent(new UIAudioTrigger { playMode = UIAudioTrigger.PlayMode.OnEnable, sound = Sound.CurrencyLoss });
        int before = Plays(Sound.CurrencyLoss);
        trigger.IgnoreNextPlayCall();
        go.SetActive(true);
        m_Harness.Frames(2);
        Assert.Equal(before, Plays(Sound.CurrencyLoss));
        go.SetActive(false);
        go.SetActive(true);
        m_Harness.Frames(2);
        Assert.Equal(before + 1, Plays(Sound.CurrencyLoss));
    }

    [Fact]
    public void Tapping_a_menu_toggle_asks_for_the_confirm_click()
    {
        // The tap goes through real pointer input, so the fade has to be over first.
        m_Harness.RunUntil(() => !m_Harness.UI.isScreenFadeActive);
        m_Harness.Frame();
        int before = Plays(Sound.ConfirmClick);
        Pitwall.Engine.UI.Toggle store = m_Harness.UI.navigation!.bottomBar!.m_Toggles[3];
        Rect r = store.RectTransform.ScreenRect;
        m_Harness.Driver.Tap(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        m_Harness.Frames(2);
        Assert.Equal(before + 1, Plays(Sound.ConfirmClick));
        // Arriving at the store shows that the tap hit the toggle meant, the one at index 3.
        m_Harness.RunUntil(() => m_Harness.UI.CurrentScreenName == NavigationToggles.STORE_SCREEN);
    }
}
