// The game's sounds, made from code at build time: every effect and music track is a recipe of oscillators, noise,
// filters and envelopes here, written as 16-bit WAV files the engine loads. Deterministic: the same source always
// makes the same files. Kept to the language the build's inline task compiler accepts.
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;

namespace Pitwall.Build
{
    /// <summary>
    /// MakeAll runs each recipe into a float buffer, Finish levels it and Wav turns it into bytes.
    /// A recipe may add up to any loudness, since Finish scales by the loudest sample. Noise and
    /// filters are made afresh inside each recipe, so no sound depends on those made before it.
    /// </summary>
    public static class SoundSynth
    {
        public const int EFFECT_RATE = 44100;
        /// <summary>
        /// A buffer must be built, finished and written at one rate: samples made at 44100 but
        /// labelled 32000 would play at about 0.73 of their speed and pitch.
        /// </summary>
        public const int MUSIC_RATE = 32000;
        // Peak levels: effects sit a little under the music's loudest hits, ambience well below both.
        private const float EFFECT_PEAK = 0.6f;
        private const float AMBIENCE_PEAK = 0.45f;
        private const float MUSIC_PEAK = 0.75f;

        /// <summary>Every file: its path under the audio folder, then its samples and rate.</summary>
        public static List<KeyValuePair<string, byte[]>> MakeAll()
        {
            var files = new List<KeyValuePair<string, byte[]>>();
            files.Add(Effect("ConfirmClick", Click()));
            files.Add(Effect("CurrencyGain", CoinGain()));
            files.Add(Effect("CurrencyLoss", CoinLoss()));
            files.Add(Effect("ScreenTransition", Whoosh()));
            files.Add(Ambience("AmbientLocation", Wind()));
            files.Add(Ambience("AmbientCrowd", Crowd()));
            files.Add(Ambience("AmbientCars", Engines()));
            files.Add(Effect("CarOvertake", PassBy()));
            // The first array holds MIDI roots, the second semitone steps above them: root 57 with
            // 0, 3 and 7 gives the pad notes 69, 72 and 76 once Track adds its octave. The last
            // number seeds the noise and turns the arpeggio.
            files.Add(Music("Music/Grid", Track(124, new[] { 57, 53, 48, 55 }, new[] { 0, 3, 7, 10 }, 1)));
            files.Add(Music("Music/Paddock", Track(100, new[] { 48, 55, 57, 53 }, new[] { 0, 4, 7, 11 }, 2)));
            files.Add(Music("Music/Overdrive", Track(136, new[] { 52, 48, 50, 47 }, new[] { 0, 3, 7, 12 }, 3)));
            return files;
        }

        private static KeyValuePair<string, byte[]> Effect(string name, float[] s) => new KeyValuePair<string, byte[]>(name, Wav(Finish(s, EFFECT_PEAK, EFFECT_RATE, true), EFFECT_RATE));

        /// <summary>
        /// The ends stay unfaded here: Loop has already joined the tail to the head, and a fade
        /// would put a dip at each repeat.
        /// </summary>
        private static KeyValuePair<string, byte[]> Ambience(string name, float[] s) => new KeyValuePair<string, byte[]>(name, Wav(Finish(s, AMBIENCE_PEAK, EFFECT_RATE, false), EFFECT_RATE));

        private static KeyValuePair<string, byte[]> Music(string name, float[] s) => new KeyValuePair<string, byte[]>(name, Wav(Finish(s, MUSIC_PEAK, MUSIC_RATE, true), MUSIC_RATE));

        // ---- Effects -------------------------------------------------------------------------------------------

        private static float[] Click()
        {
            int n = Samples(0.07f, EFFECT_RATE);
            var s = new float[n];
            var noise = new Noise(11);
            var lp = new OnePole();
            double phase = 0;
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)EFFECT_RATE;
                // Slides from 1400 Hz to 900 Hz over the first 30 ms, then holds.
                float f = 1400 - 500 * Math.Min(1, t / 0.03f);
                // The phase is summed step by step because f moves; frequency times time would
                // give a different pitch during the slide.
                phase += 2 * Math.PI * f / EFFECT_RATE;
                float body = (float)Math.Sin(phase) * (float)Math.Exp(-t * 70);
                // The tick falls to 1/e in 2.5 ms, the body in about 14 ms, so the noise only
                // marks the onset.
                float tick = lp.Low(noise.Next(), 0.35f) * (float)Math.Exp(-t * 400) * 0.5f;
                s[i] = body + tick;
            }
            return s;
        }

        private static float[] CoinGain()
        {
            var s = new float[Samples(0.55f, EFFECT_RATE)];
            // Bell takes no length and rings to the end of the buffer, so the second note, 70 ms
            // in, adds to the first. 2093 / 1568 is about 1.33, a fourth up.
            Bell(s, 1568, 0.0f, 0.8f, 9);
            Bell(s, 2093, 0.07f, 1.0f, 7);
            return s;
        }

        private static float[] CoinLoss()
        {
            var s = new float[Samples(0.5f, EFFECT_RATE)];
            // 784 to 587 Hz steps down by a fourth, the reverse of the rise in CoinGain.
            Soft(s, 784, 0.0f, 0.7f, 10);
            Soft(s, 587, 0.1f, 0.8f, 8);
            return s;
        }

        private static float[] Whoosh()
        {
            int n = Samples(0.42f, EFFECT_RATE);
            var s = new float[n];
            var noise = new Noise(23);
            var bp = new Svf();
            var soft = new Svf();
            for (int i = 0; i < n; i++)
            {
                float u = i / (float)n;
                // The band's centre climbs from 250 Hz to 1350 Hz at the midpoint and comes back,
                // in step with the loudness below.
                float centre = 250 + 1100 * (float)Math.Sin(Math.PI * u);
                float env = (float)Math.Pow(Math.Sin(Math.PI * u), 2);
                s[i] = soft.Low(bp.Band(noise.Next(), centre, 1.2f, EFFECT_RATE), 1800, 0.7f, EFFECT_RATE) * env;
            }
            return s;
        }

        private static float[] PassBy()
        {
            int n = Samples(1.3f, EFFECT_RATE);
            var s = new float[n];
            var noise = new Noise(31);
            var lp = new Svf();
            var air = new Svf();
            double phase = 0;
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)EFFECT_RATE;
                float u = t / 1.3f;
                // The pitch drops as the car goes by (the Doppler shift), loudest as it passes.
                float f = 150 - 55 / (1 + (float)Math.Exp(-(u - 0.45f) * 14));
                // f runs from about 150 Hz through 122.5 Hz at u = 0.45 to about 95 Hz, so the
                // phase has to be accumulated.
                phase += 2 * Math.PI * f / EFFECT_RATE;
                float saw = (float)(2 * (phase / (2 * Math.PI) - Math.Floor(phase / (2 * Math.PI) + 0.5)));
                // The curve peaks at u = 0.45 but is still about 0.006 at u = 0; Fade closes both
                // ends, over 26 ms at the start and 104 ms at the finish.
                float env = (float)Math.Exp(-Math.Pow((u - 0.45f) / 0.2f, 2)) * Fade(u, 0.02f, 0.08f);
                float engine = lp.Low(saw + 0.3f * (float)Math.Sin(phase * 2), 900, 0.7f, EFFECT_RATE);
                float wind = air.Band(noise.Next(), 1200, 0.8f, EFFECT_RATE) * 0.6f;
                s[i] = (engine + wind) * env;
            }
            return s;
        }

        // ---- Ambience loops: made a little long, then the tail is blended into the head so the loop has no seam. ----

        private static float[] Wind()
        {
            var noise = new Noise(41);
            var lp = new Svf();
            var mod = new Noise(42);
            var slow = new OnePole();
            return Loop(6f, i =>
            {
                // The one-pole passes only about 1/70 of the noise's spread, so the factor 30
                // brings the drift back up: m wanders around 0.6, typically by 0.1. It moves
                // cutoff and loudness together, so louder gusts are also brighter.
                float m = 0.6f + 0.4f * slow.Low(mod.Next(), 0.0004f) * 30;
                return lp.Low(noise.Next(), 350 + 250 * m, 0.6f, EFFECT_RATE) * m;
            });
        }

        private static float[] Crowd()
        {
            var noise = new Noise(51);
            var a = new Svf();
            var b = new Svf();
            var soft = new Svf();
            var swell = new Noise(52);
            var slow = new OnePole();
            return Loop(6f, i =>
            {
                float t = i / (float)EFFECT_RATE;
                // The sine's 3 s period fits the 6 s loop twice and so lines up at the seam. The
                // random drift can pull the level down, hence the floor of 0.2 below.
                float level = 0.7f + 0.3f * (float)Math.Sin(2 * Math.PI * t / 3) + slow.Low(swell.Next(), 0.0008f) * 12;
                // Both bands draw from one generator in turn, so swapping the two calls would
                // change the file's bytes.
                float voices = a.Band(noise.Next(), 520, 1.2f, EFFECT_RATE) + 0.5f * b.Band(noise.Next(), 1100, 1.5f, EFFECT_RATE);
                return soft.Low(voices, 1600, 0.7f, EFFECT_RATE) * Math.Max(0.2f, level);
            });
        }

        private static float[] Engines()
        {
            var lp = new Svf();
            var noise = new Noise(61);
            var hiss = new Svf();
            // The lambda captures these phases and carries them from call to call, which works
            // because Loop asks for each index once, in rising order.
            double p1 = 0, p2 = 0;
            return Loop(4f, i =>
            {
                float t = i / (float)EFFECT_RATE;
                float f1 = 92 + 4 * (float)Math.Sin(2 * Math.PI * t / 2);
                // Unlike the 2 s wobble above, a 1.3 s period does not divide the 4 s loop, so
                // this voice relies on Loop's crossfade at the seam.
                float f2 = 121 + 5 * (float)Math.Sin(2 * Math.PI * t / 1.3 + 1);
                p1 += 2 * Math.PI * f1 / EFFECT_RATE;
                p2 += 2 * Math.PI * f2 / EFFECT_RATE;
                float tone = Saw(p1) + 0.7f * Saw(p2);
                return lp.Low(tone, 600, 0.6f, EFFECT_RATE) + hiss.Band(noise.Next(), 900, 0.7f, EFFECT_RATE) * 0.25f;
            });
        }

        // ---- Music ---------------------------------------------------------------------------------------------

        /// <summary>Sixteen bars: four chords (MIDI roots) twice through with drums, bass, a pad and an arpeggio.</summary>
        private static float[] Track(int bpm, int[] roots, int[] chord, int seed)
        {
            int rate = MUSIC_RATE;
            float beat = 60f / bpm;
            const int BARS = 16;
            // Sixteen bars are 64 beats, plus 1.5 s: at 124 bpm a beat is about 0.484 s, so the
            // track lasts about 32.5 s.
            int n = Samples(BARS * 4 * beat + 1.5f, rate);
            var s = new float[n];
            // Snares and hats share this generator, so adding or moving a hit changes the noise of
            // those after it.
            var noise = new Noise((uint)(100 + seed));
            for (int bar = 0; bar < BARS; bar++)
            {
                // The root advances each bar and wraps, so four roots come round every four bars,
                // four times in the track.
                int root = roots[bar % roots.Length];
                // The first two bars have only pad, hats and bass; the last drops bass and
                // arpeggio but keeps the drums.
                bool intro = bar < 2;
                bool outro = bar >= BARS - 1;
                float barStart = bar * 4 * beat;
                // Pad: the chord held for the bar, soft and low-passed.
                for (int k = 0; k < 3; k++)
                    Pad(s, rate, Hz(root + 12 + chord[k]), barStart, 4 * beat, 0.09f);
                for (int b = 0; b < 4; b++)
                {
                    float at = barStart + b * beat;
                    if (!intro)
                    {
                        Kick(s, rate, at, 0.9f);
                        if (b == 1 || b == 3)
                            Snare(s, rate, at, noise, 0.35f);
                    }
                    for (int h = 0; h < 2; h++)
                        Hat(s, rate, at + h * beat / 2, noise, h == 1 ? 0.12f : 0.07f);
                    if (!outro)
                    {
                        Pluck(s, rate, Hz(root - 12), at, beat * 0.9f, 0.32f, 500);
                        // The off-beat bass repeats the root, except on the last beat, where it
                        // sits 7 semitones higher: for root 57, about 165 Hz after 110 Hz.
                        Pluck(s, rate, Hz(root - 12 + (b == 3 ? 7 : 0)), at + beat / 2, beat * 0.4f, 0.22f, 500);
                    }
                    // Arpeggio in sixteenths over the chord, from the third bar on.
                    if (bar >= 2 && !outro)
                        for (int q = 0; q < 4; q++)
                        {
                            // seed turns the pattern: with four chord notes the b * 4 drops out,
                            // so seed 1 over 0, 3, 7, 10 plays 3, 7, 10, 0 on each beat.
                            int note = root + 24 + chord[(b * 4 + q + seed) % chord.Length];
                            Pluck(s, rate, Hz(note), at + q * beat / 4, beat / 4 * 0.9f, 0.1f, 2600);
                        }
                }
            }
            return s;
        }

        /// <summary>
        /// Adds the note to what s already holds, as the other instruments do, so order does not
        /// silence anything. Samples past the end of the buffer are dropped.
        /// </summary>
        private static void Pad(float[] s, int rate, float f, float at, float length, float level)
        {
            int start = (int)(at * rate);
            int count = (int)(length * rate);
            var lp = new Svf();
            for (int i = 0; i < count && start + i < s.Length; i++)
            {
                float t = i / (float)rate;
                double p = 2 * Math.PI * f * t;
                // The second saw is 0.6 % sharp, so the pair beats slowly (about 1.3 times a
                // second at 220 Hz); the sine at half the phase adds the octave below.
                float tone = Saw(p) + Saw(p * 1.006) + 0.5f * (float)Math.Sin(p * 0.5);
                // Rises over 0.25 s and falls over the last 0.3 s; without the fall the chord
                // would be cut mid-wave and click.
                float env = Math.Min(1, t / 0.25f) * Math.Min(1, (length - t) / 0.3f);
                s[start + i] += lp.Low(tone, 1400, 0.5f, rate) * env * level;
            }
        }

        private static void Pluck(float[] s, int rate, float f, float at, float length, float level, float brightness)
        {
            int start = (int)(at * rate);
            int count = (int)(length * rate);
            var lp = new Svf();
            for (int i = 0; i < count && start + i < s.Length; i++)
            {
                float t = i / (float)rate;
                double p = 2 * Math.PI * f * t;
                float tone = Saw(p) * 0.6f + (float)Math.Sin(p) * 0.6f;
                // A 4 ms attack, an exponential decay, and a 20 ms release that reaches zero
                // however far the note has decayed.
                float env = Math.Min(1, t / 0.004f) * (float)Math.Exp(-t * 6) * Math.Min(1, (length - t) / 0.02f);
                // The cutoff follows the envelope: brightness 2600 opens to about 3600 Hz at the
                // attack and sinks towards 1040 Hz, so the note dulls as it fades.
                s[start + i] += lp.Low(tone, brightness * (0.4f + env), 0.8f, rate) * env * level;
            }
        }

        private static void Kick(float[] s, int rate, float at, float level)
        {
            int start = (int)(at * rate);
            int count = (int)(0.3f * rate);
            double phase = 0;
            for (int i = 0; i < count && start + i < s.Length; i++)
            {
                float t = i / (float)rate;
                // Drops from 138 Hz towards 48 Hz, most of the way within 0.1 s; this fall is what
                // makes the thump.
                phase += 2 * Math.PI * (48 + 90 * Math.Exp(-t * 30)) / rate;
                s[start + i] += (float)Math.Sin(phase) * (float)Math.Exp(-t * 11) * Math.Min(1, t / 0.002f) * level;
            }
        }

        private static void Snare(float[] s, int rate, float at, Noise noise, float level)
        {
            int start = (int)(at * rate);
            int count = (int)(0.2f * rate);
            var bp = new Svf();
            for (int i = 0; i < count && start + i < s.Length; i++)
            {
                float t = i / (float)rate;
                float body = (float)Math.Sin(2 * Math.PI * 190 * t) * (float)Math.Exp(-t * 25);
                // The noise decays more slowly (18) than the body (25), so the rattle is what
                // lingers.
                float rattle = bp.Band(noise.Next(), 2500, 0.9f, rate) * (float)Math.Exp(-t * 18);
                s[start + i] += (body * 0.5f + rattle) * Math.Min(1, t / 0.002f) * level;
            }
        }

        private static void Hat(float[] s, int rate, float at, Noise noise, float level)
        {
            int start = (int)(at * rate);
            int count = (int)(0.05f * rate);
            var hp = new Svf();
            for (int i = 0; i < count && start + i < s.Length; i++)
            {
                float t = i / (float)rate;
                // Svf limits the cutoff to a sixth of the rate, so at 32000 the 7000 asked for
                // acts as about 5333 Hz.
                s[start + i] += hp.High(noise.Next(), 7000, 0.7f, rate) * (float)Math.Exp(-t * 80) * level;
            }
        }

        // ---- Building blocks -----------------------------------------------------------------------------------

        private static void Bell(float[] s, float f, float at, float level, float decay)
        {
            int start = (int)(at * EFFECT_RATE);
            for (int i = start; i < s.Length; i++)
            {
                float t = (i - start) / (float)EFFECT_RATE;
                double p = 2 * Math.PI * f * t;
                // The overtones die sooner than the fundamental, and 3.01 instead of 3 leaves the
                // top one slightly out of tune, which sounds metallic.
                float tone = (float)(Math.Sin(p) + 0.3 * Math.Sin(2 * p) * Math.Exp(-t * 20) + 0.12 * Math.Sin(3.01 * p) * Math.Exp(-t * 30));
                // decay is a rate per second: 7 leaves about 3.5 % after the 0.48 s that
                // CoinGain's second note has, and Finish fades out that rest.
                s[i] += tone * (float)Math.Exp(-t * decay) * Math.Min(1, t / 0.002f) * level;
            }
        }

        private static void Soft(float[] s, float f, float at, float level, float decay)
        {
            int start = (int)(at * EFFECT_RATE);
            for (int i = start; i < s.Length; i++)
            {
                float t = (i - start) / (float)EFFECT_RATE;
                double p = 2 * Math.PI * f * t;
                // A triangle: few upper partials, so the loss sounds dull next to the bright gain.
                float tone = (float)(2 / Math.PI * Math.Asin(Math.Sin(p)));
                s[i] += tone * (float)Math.Exp(-t * decay) * Math.Min(1, t / 0.004f) * level;
            }
        }

        /// <summary>
        /// source keeps state, so it is called once per index in rising order, half a second past
        /// the loop's length. seconds must be at least 0.5, or the blend would run past the end of
        /// s.
        /// </summary>
        private static float[] Loop(float seconds, Func<int, float> source)
        {
            int n = Samples(seconds, EFFECT_RATE);
            int blend = EFFECT_RATE / 2;
            var raw = new float[n + blend];
            for (int i = 0; i < raw.Length; i++)
                raw[i] = source(i);
            var s = new float[n];
            for (int i = 0; i < n; i++)
                s[i] = raw[i];
            // The extra half second fades out over the first half second, which fades in: the end meets the start.
            for (int i = 0; i < blend; i++)
            {
                // At i = 0 the result is raw[n], the sample that follows raw[n - 1] at the loop's
                // end, so the join is continuous. Square-root weights keep the summed power even
                // (0.707 each at the midpoint), where linear ones would dip for unrelated noise.
                float w = i / (float)blend;
                s[i] = raw[i] * (float)Math.Sqrt(w) + raw[n + i] * (float)Math.Sqrt(1 - w);
            }
            return s;
        }

        /// <summary>
        /// Zero at phase 0, with the jump at half a turn: a quarter turn gives 0.5, a half turn -1.
        /// The floor wraps the phase, so callers need not.
        /// </summary>
        private static float Saw(double phase) => (float)(2 * (phase / (2 * Math.PI) - Math.Floor(phase / (2 * Math.PI) + 0.5)));

        /// <summary>
        /// Note 69 is 440 Hz and 12 steps double it, so 57 gives 220 Hz. Dividing by the integer 12
        /// would lose the notes between octaves.
        /// </summary>
        private static float Hz(int midi) => 440f * (float)Math.Pow(2, (midi - 69) / 12.0);

        private static int Samples(float seconds, int rate) => (int)(seconds * rate);

        /// <summary>
        /// Expects u in 0..1; beyond either end the result is negative and would flip the signal.
        /// </summary>
        private static float Fade(float u, float fadeIn, float fadeOut) => Math.Min(1, Math.Min(u / fadeIn, (1 - u) / fadeOut));

        /// <summary>Removes any offset, rounds off the loudest peaks, scales to the peak and fades the ends (no clicks).</summary>
        public static float[] Finish(float[] s, float peak, int rate, bool fadeEnds)
        {
            // Works in place: the caller's array is changed and handed back.
            double mean = 0;
            foreach (float v in s)
                mean += v;
            // The Max keeps an empty buffer from dividing by zero.
            mean /= Math.Max(1, s.Length);
            float max = 0;
            for (int i = 0; i < s.Length; i++)
            {
                // The offset has to go before the maximum is taken, or the peak would be measured
                // from the wrong centre.
                s[i] = (float)(s[i] - mean);
                max = Math.Max(max, Math.Abs(s[i]));
            }
            // For silence a norm of 0 keeps the samples at 0 instead of dividing by zero.
            float norm = max > 0 ? 1 / max : 0;
            const double KNEE = 1.5;
            double top = Math.Tanh(KNEE);
            // 5 ms at either end (220 samples at 44100, 160 at 32000), but at most a quarter of
            // the buffer. Under four samples it is 0, which the check below skips.
            int edge = Math.Min(s.Length / 4, rate / 200);
            for (int i = 0; i < s.Length; i++)
            {
                // Dividing by tanh(1.5) puts the loudest sample at peak while quieter ones rise:
                // half the maximum comes out at about 0.70 of the peak.
                float v = (float)(Math.Tanh(s[i] * norm * KNEE) / top) * peak;
                if (fadeEnds && edge > 0)
                    v *= Math.Min(1, Math.Min(i / (float)edge, (s.Length - 1 - i) / (float)edge));
                s[i] = v;
            }
            return s;
        }

        /// <summary>Mono 16-bit PCM in a RIFF WAVE file.</summary>
        public static byte[] Wav(float[] s, int rate)
        {
            using (var stream = new MemoryStream())
            {
                // The inner using ends before ToArray, so everything written has reached the
                // stream, which the last argument leaves open.
                using (var w = new BinaryWriter(stream, Encoding.ASCII, true))
                {
                    int data = s.Length * 2;
                    w.Write(Encoding.ASCII.GetBytes("RIFF"));
                    // The size counts what follows it: 4 bytes of WAVE, 24 of format chunk and 8
                    // of data header, then the samples. The click's 3087 samples give 6174 data
                    // bytes and a size of 6210.
                    w.Write(36 + data);
                    w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
                    w.Write(16);
                    w.Write((short)1);
                    w.Write((short)1);
                    w.Write(rate);
                    w.Write(rate * 2);
                    w.Write((short)2);
                    w.Write((short)16);
                    w.Write(Encoding.ASCII.GetBytes("data"));
                    w.Write(data);
                    // Clamped before scaling, since a value past 1 would not fit a short; -1
                    // becomes -32767, so both sides match.
                    foreach (float v in s)
                        w.Write((short)Math.Round(Math.Max(-1, Math.Min(1, v)) * 32767));
                }
                return stream.ToArray();
            }
        }

        /// <summary>Deterministic white noise in -1..1.</summary>
        private sealed class Noise
        {
            private uint m_State;

            /// <summary>
            /// The state must not be 0, as the shifts would keep it there and each draw would be
            /// -1. Adding 1 covers a seed of 0, and the wrapping multiplication spreads
            /// neighbouring seeds such as 41 and 42 far apart.
            /// </summary>
            public Noise(uint seed) { m_State = seed * 2654435761u + 1; }

            public float Next()
            {
                m_State ^= m_State << 13;
                m_State ^= m_State >> 17;
                m_State ^= m_State << 5;
                return (m_State / (float)uint.MaxValue) * 2 - 1;
            }
        }

        private sealed class OnePole
        {
            private float m_Y;

            public float Low(float x, float a)
            {
                // Moves the fraction a of the way to x, from 0 at first: with a = 0.35 and a
                // steady input of 1 it gives 0.35, then about 0.58. a applies per sample, so its
                // cutoff shifts with the rate.
                m_Y += a * (x - m_Y);
                return m_Y;
            }
        }

        /// <summary>A state-variable filter: low, band and high outputs at a cutoff and damping.</summary>
        private sealed class Svf
        {
            /// <summary>
            /// Both values carry over between samples, and a call to Low, Band or High advances
            /// them one step. Use one instance per signal and output; a second call for the same
            /// sample would step it twice.
            /// </summary>
            private float m_Low;
            private float m_Band;

            private float Step(float x, float cutoff, float damping, int rate, out float high)
            {
                // With the cutoff held to a sixth of the rate, f is at most 2 * sin(pi / 6) = 1;
                // this kind of filter turns unstable at high cutoffs.
                float f = (float)(2 * Math.Sin(Math.PI * Math.Min(cutoff, rate / 6f) / rate));
                // Order matters: low takes the last sample's band, high takes the new low, and
                // band takes the new high. Less damping leaves a stronger peak at the cutoff.
                m_Low += f * m_Band;
                high = x - m_Low - damping * m_Band;
                m_Band += f * high;
                return m_Low;
            }

            public float Low(float x, float cutoff, float damping, int rate)
            {
                float high;
                return Step(x, cutoff, damping, rate, out high);
            }

            public float Band(float x, float cutoff, float damping, int rate)
            {
                float high;
                Step(x, cutoff, damping, rate, out high);
                return m_Band;
            }

            public float High(float x, float cutoff, float damping, int rate)
            {
                float high;
                Step(x, cutoff, damping, rate, out high);
                return high;
            }
        }
    }

    /// <summary>The build step: writes every sound into the output folder, each file only when its bytes changed.</summary>
    public sealed class BuildSounds : Microsoft.Build.Utilities.Task
    {
        /// <summary>
        /// MSBuild refuses to run the task when this is not set.
        /// </summary>
        [Microsoft.Build.Framework.Required]
        public string OutputDirectory { get; set; } = "";

        public override bool Execute()
        {
            try
            {
                // All sounds are made in memory before the first write, so a failing recipe leaves
                // the folder as it was.
                List<KeyValuePair<string, byte[]>> files = SoundSynth.MakeAll();
                foreach (KeyValuePair<string, byte[]> file in files)
                {
                    // Music/Grid becomes Grid.wav in a Music folder, which the next line creates
                    // if needed.
                    string path = Path.Combine(OutputDirectory, file.Key.Replace('/', Path.DirectorySeparatorChar) + ".wav");
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    // An unchanged file keeps its write time, so steps that go by timestamps do
                    // not see it as new.
                    if (!File.Exists(path) || !File.ReadAllBytes(path).SequenceEqual(file.Value))
                        File.WriteAllBytes(path, file.Value);
                }
                Log.LogMessage(Microsoft.Build.Framework.MessageImportance.Low, "Sounds: " + files.Count);
                return true;
            }
            catch (IOException ex)
            {
                // An IOException becomes a build error through the log and the false result; files
                // already written stay.
                Log.LogError("Sounds: " + ex.Message);
                return false;
            }
        }
    }
}
