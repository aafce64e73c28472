namespace Penvale.Engine;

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
