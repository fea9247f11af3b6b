/*
 * Drives audio sources through a FrameDriver on a silent device, so a test moves playback on by
 * running frames. The first two tests step 0.1 second frames to check clip length, looping and
 * delayed starts. The last one checks how volume, master volume and mute combine.
 */
using Pitwall.Engine.Testing;

namespace Pitwall.Engine.Tests;

public class AudioTests
{
    [Fact]
    public void A_silent_source_plays_for_the_clip_length_and_loops_when_asked()
    {
        using var driver = new FrameDriver(0.1f);
        AudioSource music = driver.Loop.Audio.Music;
        var clip = AudioClip.Silent("theme", 1f, streamed: true);
        Assert.False(driver.Loop.Audio.IsAudible);

        music.Play(clip);
        Assert.True(music.IsPlaying);
        driver.Frames(5);
        Assert.Equal(0.5f, music.Time, 3);
        // Eleven frames make 1.1 seconds, past the end of the one-second clip, so the source has
        // stopped by itself.
        driver.Frames(6);
        Assert.False(music.IsPlaying);

        music.Loop = true;
        // Play without an argument reuses the clip from its start: 15 frames are 1.5 seconds,
        // which wraps round to 0.5.
        music.Play();
        driver.Frames(15);
        Assert.True(music.IsPlaying);
        Assert.Equal(0.5f, music.Time, 3);
        music.Stop();
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void Play_after_a_delay_counts_real_time_even_when_the_game_is_paused()
    {
        using var driver = new FrameDriver(0.1f);
        driver.Loop.Time.TimeScale = 0f;
        AudioSource fx = driver.Loop.Audio.Effects;
        fx.Clip = AudioClip.Silent("click", 2f);

        fx.PlayDelayed(0.3f);
        Assert.True(fx.IsDelayed);
        driver.Frames(2);
        Assert.False(fx.IsPlaying);
        // Two frames reach only 0.2 seconds; this third one reaches the 0.3 second delay.
        driver.Frame();
        Assert.True(fx.IsPlaying);

        fx.PlayDelayed(0.5f);
        // Stop must also cancel a start that is still pending, so the ten frames run well past the
        // 0.5 second delay.
        fx.Stop();
        driver.Frames(10);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Mute_and_volume_set_what_reaches_the_device()
    {
        using var driver = new FrameDriver();
        AudioSource fx = Audio.Effects;
        fx.Volume = 0.5f;
        Assert.Equal(0.5f, fx.EffectiveVolume);
        Audio.MasterVolume = 0.5f;
        Assert.Equal(0.25f, fx.EffectiveVolume);
        fx.Mute = true;
        Assert.Equal(0f, fx.EffectiveVolume);
        fx.Volume = 3f;
        Assert.Equal(1f, fx.Volume);
        // One-shots on a silent device do nothing and do not throw.
        fx.PlayOneShot(AudioClip.Silent("coin", 0.2f));
    }
}
