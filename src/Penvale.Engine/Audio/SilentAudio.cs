namespace Penvale.Engine;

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
