using Raylib_cs;

namespace Penvale.Engine.RaylibBackend;

/// <summary>
/// Sound through raylib. Without a working device every call is accepted and nothing plays, so the
/// game runs silently. Clips become sounds on first play; each voice is an alias of the clip's sound.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private sealed class Voice
    {
        public Sound Sound;
        public bool OwnsData; // a sound of its own (started mid-clip), not an alias
        public bool Loop;
        public bool Released;
    }

    private readonly List<Voice> voices = new();
    private readonly List<AudioClip> loaded = new();
    private bool initialised;

    public RaylibAudio()
    {
        // Opening the device with no sound card at all makes the audio library print dozens of lines on
        // stderr before it gives up: look first, and say it in one line.
        if (NoSoundOutput() is { } why)
        {
            Log.Info($"No sound card ({why}); the game runs silently.");
            return;
        }
        Raylib.InitAudioDevice();
        initialised = true;
        Available = Raylib.IsAudioDeviceReady();
        if (!Available) Log.Warning("No audio device; the game runs silently.");
    }

    /// <summary>
    /// Why no sound can come out, or null when a device may exist: on Linux, no ALSA card under /dev/snd,
    /// no sound server socket and no ALSA configuration of one's own (a test's null device, say).
    /// </summary>
    public static string? NoSoundOutput(string devices = "/dev/snd", string? runtimeDir = null)
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH"))) return null;
        runtimeDir ??= Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir) &&
            (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0")))) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return null;
        try
        {
            if (Directory.Exists(devices) && Directory.EnumerateFileSystemEntries(devices, "pcm*").Any()) return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        return $"no playback device under {devices} and no sound server";
    }

    public bool Available { get; }

    public object? Play(AudioClip clip, float volume, bool loop, float startSeconds)
    {
        if (!Available || clip.Samples.Length == 0) return null;
        Voice v;
        int startFrame = (int)(Math.Max(0f, startSeconds) * clip.SampleRate);
        if (startFrame > 0)
        {
            int frames = clip.Samples.Length / clip.Channels;
            if (startFrame >= frames) return null;
            v = new Voice { Sound = LoadSound(clip, startFrame * clip.Channels), OwnsData = true };
        }
        else
        {
            if (clip.BackendHandle is not Sound baseSound)
            {
                baseSound = LoadSound(clip, 0);
                clip.BackendHandle = baseSound;
                loaded.Add(clip);
            }
            v = new Voice { Sound = Raylib.LoadSoundAlias(baseSound) };
        }
        if (!Raylib.IsSoundValid(v.Sound)) return null;
        v.Loop = loop;
        Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(v.Sound);
        voices.Add(v);
        return v;
    }

    private static unsafe Sound LoadSound(AudioClip clip, int firstSample)
    {
        fixed (short* p = clip.Samples)
        {
            var wave = new Wave
            {
                Data = p + firstSample,
                SampleCount = (uint)((clip.Samples.Length - firstSample) / clip.Channels),
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
            };
            return Raylib.LoadSoundFromWave(wave); // copies the samples
        }
    }

    public void Stop(object voice)
    {
        if (voice is not Voice v || v.Released) return;
        Raylib.StopSound(v.Sound);
        ReleaseVoice(v);
        voices.Remove(v);
    }

    public void SetVolume(object voice, float volume)
    {
        if (voice is Voice v && !v.Released) Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public bool IsPlaying(object voice) => voice is Voice v && !v.Released && (v.Loop || Raylib.IsSoundPlaying(v.Sound));

    public void Update()
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) { Raylib.PlaySound(v.Sound); continue; }
            ReleaseVoice(v);
            voices.RemoveAt(i);
        }
    }

    private static void ReleaseVoice(Voice v)
    {
        if (v.Released) return;
        v.Released = true;
        if (v.OwnsData) Raylib.UnloadSound(v.Sound);
        else Raylib.UnloadSoundAlias(v.Sound);
    }

    public void Dispose()
    {
        foreach (var v in voices) { Raylib.StopSound(v.Sound); ReleaseVoice(v); }
        voices.Clear();
        foreach (var c in loaded) if (c.BackendHandle is Sound s) { Raylib.UnloadSound(s); c.BackendHandle = null; }
        loaded.Clear();
        if (initialised && Available) Raylib.CloseAudioDevice();
        initialised = false;
    }
}
