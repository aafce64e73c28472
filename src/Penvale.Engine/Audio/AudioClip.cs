namespace Penvale.Engine;

/// <summary>A sound in memory: mono or stereo 16-bit samples at a sample rate. Clips made in code are common.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate = 44100, int channels = 1)
    {
        Name = name; Samples = samples; SampleRate = sampleRate; Channels = channels;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public float Length => Samples.Length / (float)(SampleRate * Channels);
    /// <summary>Backend's loaded copy.</summary>
    public object? BackendHandle { get; set; }
}
