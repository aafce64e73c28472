/*
 * Mixes a list of tones into one mono 16-bit clip. Make sizes a float buffer to the latest tone
 * end, has Render add each tone into it at its start offset, then converts the sums to samples.
 * Render asks Envelope for the level at each sample, so overlapping tones simply add up.
 */
namespace Penvale.Engine;

/// <summary>Builds sound clips in code from tones: for clicks, chimes and jingles made without sound files.</summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public static AudioClip Make(string name, params Tone[] tones)
    {
        float length = tones.Length == 0 ? 0 : tones.Max(t => t.Start + t.Seconds);
        var mix = new float[(int)MathF.Ceiling(length * SampleRate)];
        foreach (var t in tones) Render(t, mix, seed: name.GetHashCode());
        var samples = new short[mix.Length];
        // Overlapping tones can sum past 1, so the value is clamped before the cast, which would
        // otherwise wrap: 1.5 gives about 49150 and is stored as 32767.
        for (int i = 0; i < mix.Length; i++) samples[i] = (short)Math.Clamp((int)MathF.Round(mix[i] * short.MaxValue), short.MinValue, short.MaxValue);
        return new AudioClip(name, samples, SampleRate, 1);
    }

    /// <summary>Envelope level (0..1) at time t of a tone.</summary>
    public static float Envelope(Tone tone, float t)
    {
        if (t < 0 || t >= tone.Seconds) return 0;
        float level;
        if (t < tone.Attack) level = t / tone.Attack;
        else if (t < tone.Attack + tone.Decay) level = 1f - (1f - tone.Sustain) * (t - tone.Attack) / tone.Decay;
        else level = tone.Sustain;
        float releaseStart = tone.Seconds - tone.Release;
        // The release scales whatever level the envelope has reached, even mid-attack; with
        // Seconds 1 and Release 0.05, t = 0.975 halves it.
        if (tone.Release > 0 && t > releaseStart) level *= Math.Max(0f, (tone.Seconds - t) / tone.Release);
        return level;
    }

    private static void Render(Tone tone, float[] mix, int seed)
    {
        var rng = new Random(seed);
        int start = (int)(tone.Start * SampleRate);
        int n = (int)(tone.Seconds * SampleRate);
        float f1 = tone.EndFrequency > 0 ? tone.EndFrequency : tone.Frequency;
        double phase = 0;
        for (int i = 0; i < n && start + i < mix.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = tone.Frequency + (f1 - tone.Frequency) * (t / tone.Seconds);
            // Adding up phase per sample keeps the wave continuous while the frequency slides;
            // dropping whole cycles keeps it within 0..1.
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            float s = tone.Wave switch
            {
                Waveform.Sine => MathF.Sin(p * 2f * MathF.PI),
                Waveform.Square => p < 0.5f ? 1f : -1f,
                Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                Waveform.Saw => 2f * p - 1f,
                _ => (float)(rng.NextDouble() * 2 - 1),
            };
            mix[start + i] += s * tone.Volume * Envelope(tone, t);
        }
    }
}
