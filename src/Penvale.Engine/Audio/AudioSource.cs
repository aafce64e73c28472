namespace Penvale.Engine;

/// <summary>Plays clips through the engine's sound device: one main voice plus any number of one-shots.</summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private object? voice;
    private readonly List<(object voice, float scale)> oneShots = new();

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnStart { get; set; }
    /// <summary>Where <see cref="Play"/> starts, in seconds into the clip.</summary>
    public float Time { get; set; }
    public bool Mute { get; set; }

    /// <summary>0..1; values outside are clamped.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Mathx.Clamp01(float.IsNaN(value) ? 0f : value);
            var a = Engine.Current.Audio;
            if (voice is not null) a.SetVolume(voice, Effective(1f));
            foreach (var (v, s) in oneShots) a.SetVolume(v, Effective(s));
        }
    }

    private float Effective(float scale) => Mute ? 0f : Mathx.Clamp01(volume * scale);

    /// <summary>True while the main voice plays (never on a machine without sound).</summary>
    public bool IsPlaying => voice is not null && Engine.Current.Audio.IsPlaying(voice);

    protected internal override void OnStart() { if (PlayOnStart) Play(); }

    /// <summary>Starts <see cref="Clip"/> from <see cref="Time"/>, replacing what the main voice played.</summary>
    public void Play()
    {
        StopMain();
        if (Clip is null) return;
        voice = Engine.Current.Audio.Play(Clip, Effective(1f), Loop, Math.Clamp(Time, 0f, Clip.Length));
    }

    /// <summary>Plays a clip over whatever is playing, at the source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        var a = Engine.Current.Audio;
        oneShots.RemoveAll(o => !a.IsPlaying(o.voice));
        var v = a.Play(clip, Effective(Mathx.Clamp01(volumeScale)), false, 0f);
        if (v is not null) oneShots.Add((v, Mathx.Clamp01(volumeScale)));
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        var a = Engine.Current.Audio;
        foreach (var (v, _) in oneShots) a.Stop(v);
        oneShots.Clear();
    }

    private void StopMain()
    {
        if (voice is not null) Engine.Current.Audio.Stop(voice);
        voice = null;
    }

    protected internal override void OnDisable() => Stop();
}
