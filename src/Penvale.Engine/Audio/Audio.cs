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

/// <summary>What a sound device offers; the headless engine and a machine without a device use the silent one.</summary>
public interface IAudioBackend
{
    bool Available { get; }
    /// <summary>Starts a clip on a voice; returns a handle for the voice.</summary>
    object? Play(AudioClip clip, float volume, bool loop, float startSeconds);
    void Stop(object voice);
    void SetVolume(object voice, float volume);
    bool IsPlaying(object voice);
    /// <summary>Called once per frame (streams refill, finished voices are released).</summary>
    void Update();
}

/// <summary>No sound: every call is accepted and nothing plays.</summary>
public sealed class SilentAudio : IAudioBackend
{
    public bool Available => false;
    public object? Play(AudioClip clip, float volume, bool loop, float startSeconds) => null;
    public void Stop(object voice) { }
    public void SetVolume(object voice, float volume) { }
    public bool IsPlaying(object voice) => false;
    public void Update() { }
}
