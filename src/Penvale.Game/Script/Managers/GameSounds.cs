/*
 * Each sound property asks Get for a clip by name, and Get keeps the clip in a shared cache and
 * hands it a callback that synthesises the samples. The Make methods fill float buffers with a
 * nominal range of -1 to 1, either directly or by mixing notes through Pluck, and ToPcm turns the
 * result into 16-bit samples. Lengths and pitches are computed from Rate, so the buffers and the
 * clip must agree on it.
 */
using Penvale.Engine;

namespace Services;

/// <summary>
/// The game's sounds, synthesised in code (short, mono, 22.05 kHz), each made once per run when it is first
/// played (a run without a sound device makes none).
/// </summary>
public static class GameSounds
{
    public const int Rate = 22050;
    private static readonly Dictionary<string, AudioClip> cache = new();

    public static AudioClip Bgm => Get("bgm", MakeBgm);
    public static AudioClip Drawing => Get("drawing", MakeDrawing);
    public static AudioClip Start => Get("start", MakeStart);
    public static AudioClip Pass => Get("pass", MakePass);
    public static AudioClip Button => Get("button", MakeButton);
    public static AudioClip TouchFlag => Get("touchflag", MakeTouchFlag);

    /// <summary>
    /// The name alone identifies a clip: a second sound under a name already used would get the
    /// first one's clip, and its own maker would be ignored. The lock makes simultaneous first
    /// requests share one clip.
    /// </summary>
    private static AudioClip Get(string name, Func<float[]> make)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(name, out var c)) cache[name] = c = new AudioClip(name, () => ToPcm(make()), Rate, 1);
            return c;
        }
    }

    /// <summary>
    /// Overlapping notes can add up past 1, so samples are clamped before the cast; 1.2 would
    /// otherwise become 38400, beyond the 32767 a short holds.
    /// </summary>
    private static short[] ToPcm(float[] s)
    {
        var pcm = new short[s.Length];
        for (int i = 0; i < s.Length; i++) pcm[i] = (short)(Math.Clamp(s[i], -1f, 1f) * 32000f);
        return pcm;
    }

    /// <summary>
    /// Equal temperament around note 69 at 440 Hz, doubling every 12 notes: 72 gives about 523 Hz.
    /// </summary>
    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>A plucked tone: sine with a soft second partial, quick attack and exponential decay.</summary>
    private static void Pluck(float[] buf, float at, float freq, float dur, float amp, float decay)
    {
        int start = (int)(at * Rate);
        int n = (int)(dur * Rate);
        // Notes are added to what the buffer already holds, so they may overlap; whatever runs
        // past its end is dropped.
        for (int i = 0; i < n && start + i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * decay);
            // Fades the last 20 ms (441 samples), since the decay alone may not reach silence by
            // the end of the note.
            float tail = MathF.Min(1f, (n - i) / (0.02f * Rate));
            float w = MathF.Sin(2 * MathF.PI * freq * t) + 0.25f * MathF.Sin(4 * MathF.PI * freq * t);
            buf[start + i] += amp * env * tail * w;
        }
    }

    // An easy-going eight-second loop over four chords, pentatonic melody on top.
    private static float[] MakeBgm()
    {
        const float beat = 0.25f;
        var buf = new float[(int)(8f * Rate)];
        int[][] chords = { new[] { 48, 55, 64 }, new[] { 45, 52, 60 }, new[] { 41, 48, 57 }, new[] { 43, 50, 59 } };
        int[] melody = { 72, 74, 76, 79, 76, 74, 72, 69, 72, 74, 76, 74, 72, 69, 67, 69,
                         69, 72, 74, 76, 79, 81, 79, 76, 74, 72, 74, 76, 74, 72, 71, 67 };
        for (int bar = 0; bar < 4; bar++)
        {
            var ch = chords[bar];
            for (int k = 0; k < 8; k++)
                Pluck(buf, bar * 2f + k * beat, Midi(ch[k % 3]), 0.6f, 0.10f, 5f);
        }
        // 32 steps of 0.25 s fill the eight seconds; every fourth is a rest, so the 79 at index 3
        // is not heard.
        for (int i = 0; i < melody.Length; i++)
            if (i % 4 != 3) Pluck(buf, i * beat, Midi(melody[i]), 0.45f, 0.12f, 6f);
        return buf;
    }

    // Pencil on paper: band-limited noise with a slow wobble; loops without a click.
    private static float[] MakeDrawing()
    {
        var buf = new float[(int)(3f * Rate)];
        // The fixed seed makes the noise the same in each run.
        var rng = new Random(7);
        float lp = 0, lp2 = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float noise = rng.NextSingle() * 2f - 1f;
            lp += 0.35f * (noise - lp);
            lp2 += 0.05f * (lp - lp2);
            // Subtracting the slower low-pass from the faster one leaves the band between them.
            float band = lp - lp2;
            float wobble = 0.6f + 0.4f * MathF.Sin(2 * MathF.PI * 3f * t) * MathF.Sin(2 * MathF.PI * 0.6667f * t);
            float edge = MathF.Min(1f, MathF.Min(t, 3f - t) / 0.02f);
            buf[i] = 0.5f * band * wobble * edge;
        }
        return buf;
    }

    private static float[] MakeStart()
    {
        var buf = new float[(int)(0.4f * Rate)];
        float phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 440f + 660f * (t / 0.4f);
            // Phase is accumulated because the pitch glides from 440 to 1100 Hz; sin(2πft) with
            // this changing f would end near 1760 Hz.
            phase += 2 * MathF.PI * f / Rate;
            float env = MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * 5f);
            buf[i] = 0.35f * env * (MathF.Sin(phase) + 0.3f * MathF.Sin(2 * phase));
        }
        return buf;
    }

    private static float[] MakePass()
    {
        var buf = new float[(int)(1.1f * Rate)];
        int[] notes = { 72, 76, 79, 84 };
        // The last note starts at 0.36 s and rings for 0.7 s, ending at 1.06 s, just inside the
        // buffer.
        for (int i = 0; i < notes.Length; i++)
            Pluck(buf, i * 0.12f, Midi(notes[i]), i == 3 ? 0.7f : 0.3f, 0.3f, i == 3 ? 3.5f : 8f);
        return buf;
    }

    private static float[] MakeButton()
    {
        var buf = new float[(int)(0.07f * Rate)];
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            // By 0.07 s the decay has fallen to about 0.007, so no closing fade is needed.
            buf[i] = 0.4f * MathF.Exp(-t * 70f) * MathF.Sin(2 * MathF.PI * 1250f * t);
        }
        return buf;
    }

    private static float[] MakeTouchFlag()
    {
        var buf = new float[(int)(0.6f * Rate)];
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Min(1f, t / 0.003f) * MathF.Exp(-t * 6f);
            buf[i] = 0.3f * env * (MathF.Sin(2 * MathF.PI * 1318.5f * t) + 0.5f * MathF.Sin(2 * MathF.PI * 2637f * t) + 0.2f * MathF.Sin(2 * MathF.PI * 3956f * t));
        }
        return buf;
    }
}
