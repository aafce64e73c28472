using Penvale.Engine;

namespace Services;

/// <summary>
/// One playing voice at a time over the engine's sound device: a clip, a volume (0..1), looping and a
/// start position. Without a sound device it keeps time by itself, so "is playing" still means what it
/// says, and nothing it does ever throws to the caller.
/// </summary>
public sealed class AudioChannel
{
    private object? voice;
    private IAudioBackend? voiceBackend;
    private float volume = 1f;
    private bool logicalPlaying;
    private float logicalStartReal;
    private float logicalStartPos;

    public AudioChannel(string name) => Name = name;

    public string Name { get; }
    public AudioClip? clip { get; set; }
    public bool loop { get; set; }
    /// <summary>Keeps playing while the device's global pause is on.</summary>
    public bool ignoreListenerPause { get; set; }
    /// <summary>Where the next <see cref="Play"/> starts, in seconds.</summary>
    public float time { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (voice is not null && voiceBackend is not null) Guard(() => voiceBackend.SetVolume(voice, volume));
        }
    }

    private static IAudioBackend Backend => Engine.Current.Audio;
    private static float Now => Engine.Current.Clock.RealTime;

    /// <summary>Plays the clip from <see cref="time"/>, stopping whatever this channel played.</summary>
    public void Play()
    {
        float requested = time;
        Stop();
        var c = clip;
        if (c is null) return;
        // The length only bounds a later start: asked for from the beginning, a clip made in code (the music at
        // start) is not made here, and without a sound device it is never made.
        float start = float.IsFinite(requested) && requested > 0f ? Math.Clamp(requested, 0f, Math.Max(0f, c.Length)) : 0f;
        var backend = Backend;
        object? v = null;
        Guard(() => v = backend.Play(c, volume, loop, start));
        voice = v;
        voiceBackend = v is null ? null : backend;
        logicalPlaying = true;
        logicalStartReal = Now;
        logicalStartPos = start;
    }

    public void Stop()
    {
        if (voice is not null && voiceBackend is not null)
        {
            var v = voice;
            var b = voiceBackend;
            Guard(() => b.Stop(v));
        }
        voice = null;
        voiceBackend = null;
        logicalPlaying = false;
        time = 0f;
    }

    public bool isPlaying
    {
        get
        {
            if (voice is not null && voiceBackend is not null)
            {
                bool playing = false;
                var v = voice;
                var b = voiceBackend;
                Guard(() => playing = b.IsPlaying(v));
                return playing;
            }
            if (!logicalPlaying || clip is null) return false;
            if (loop) return true;
            return Now - logicalStartReal < clip.Length - logicalStartPos;
        }
    }

    private void Guard(Action a)
    {
        try { a(); }
        catch (Exception ex) { Log.Warning($"[AudioManager] {Name}: the sound device failed ({ex.Message}); continuing silently."); }
    }
}
