namespace Pitwall.Client.Tests.UI;

/// <summary>The sounds the build makes: every one the audio manager loads is there, short, clean and at a matched level.</summary>
public class SoundAssetTests
{
    private static (short[] Samples, int Rate, int Channels, int Bits) Read(string resource)
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", resource + ".wav"));
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        int channels = BitConverter.ToInt16(bytes, 22);
        int rate = BitConverter.ToInt32(bytes, 24);
        int bits = BitConverter.ToInt16(bytes, 34);
        int length = BitConverter.ToInt32(bytes, 40);
        var samples = new short[length / 2];
        Buffer.BlockCopy(bytes, 44, samples, 0, length);
        return (samples, rate, channels, bits);
    }

    public static IEnumerable<object[]> Sounds()
    {
        foreach (AudioManager.Sound s in Enum.GetValues<AudioManager.Sound>())
            if (s != AudioManager.Sound.Count)
                yield return [AudioManager.AUDIO_FOLDER + s, s is AudioManager.Sound.AmbientLocation or AudioManager.Sound.AmbientCrowd or AudioManager.Sound.AmbientCars ? "loop" : "effect"];
        foreach (string track in AudioManager.MUSIC_TRACKS)
            yield return [AudioManager.AUDIO_FOLDER + track, "music"];
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Each_sound_is_mono_pcm_of_its_kinds_length_unclipped_and_levelled(string resource, string kind)
    {
        (short[] s, int rate, int channels, int bits) = Read(resource);
        Assert.Equal((1, 16), (channels, bits));
        float seconds = s.Length / (float)rate;
        (float min, float max) = kind switch
        {
            "effect" => (0.03f, 1.5f),
            "loop" => (3f, 8f),
            _ => (20f, 60f),
        };
        Assert.InRange(seconds, min, max);

        double peak = s.Max(v => Math.Abs((int)v)) / 32768.0;
        double rms = Math.Sqrt(s.Average(v => (double)v * v)) / 32768.0;
        // Headroom left and no hard clipping; loudness within a few decibels of every other sound.
        Assert.InRange(peak, 0.3, 0.8);
        Assert.InRange(20 * Math.Log10(rms), -21, -12);
        // The engine's decoder reads it as written (no device needed to decode).
        Raylib_cs.Wave wave = Raylib_cs.Raylib.LoadWave(Path.Combine(AppContext.BaseDirectory, "assets", resource + ".wav"));
        try
        {
            Assert.True(Raylib_cs.Raylib.IsWaveValid(wave));
            Assert.Equal(((uint)s.Length, (uint)rate), (wave.SampleCount, wave.SampleRate));
        }
        finally
        {
            Raylib_cs.Raylib.UnloadWave(wave);
        }
        if (kind == "loop")
        {
            // The end runs into the start without a jump (the loop has no seam).
            Assert.True(Math.Abs(s[^1] - s[0]) / 32768.0 < 0.25, resource + " jumps at its loop point");
        }
        else
        {
            Assert.Equal(0, s[0]);
            Assert.Equal(0, s[^1]);
        }
    }
}
