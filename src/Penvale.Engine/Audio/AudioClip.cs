namespace Penvale.Engine;

/// <summary>A sound in memory: mono or stereo 16-bit samples at a sample rate. Clips made in code are common.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate = 44100, int channels = 1)
    {
        Name = name; samples0 = samples; SampleRate = sampleRate; Channels = channels;
    }

    /// <summary>A clip whose samples are made the first time they are needed (played or measured), not at start.</summary>
    public AudioClip(string name, Func<short[]> make, int sampleRate = 44100, int channels = 1)
    {
        Name = name; lazy = new Lazy<short[]>(make); SampleRate = sampleRate; Channels = channels;
    }

    private readonly short[]? samples0;
    private readonly Lazy<short[]>? lazy;

    public string Name { get; }
    public short[] Samples => samples0 ?? lazy!.Value;
    public int SampleRate { get; }
    public int Channels { get; }
    public float Length => Samples.Length / (float)(SampleRate * Channels);
    /// <summary>Backend's loaded copy.</summary>
    public object? BackendHandle { get; set; }
}
