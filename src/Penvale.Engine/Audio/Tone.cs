namespace Penvale.Engine;

/// <summary>One note: a waveform at a frequency (sliding to an end frequency) with an attack/decay/sustain/release envelope.</summary>
public sealed record Tone(Waveform Wave, float Frequency, float Seconds, float Volume = 0.5f)
{
    public float EndFrequency { get; init; } = -1f;
    public float Attack { get; init; } = 0.005f;
    public float Decay { get; init; } = 0.05f;
    /// <summary>Level held after the decay, 0..1 of the peak.</summary>
    public float Sustain { get; init; } = 0.7f;
    public float Release { get; init; } = 0.05f;
    /// <summary>Delay before the note starts when mixed into a clip.</summary>
    public float Start { get; init; }
}
