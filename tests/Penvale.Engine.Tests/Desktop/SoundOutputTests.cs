using Penvale.Engine.RaylibBackend;

namespace Penvale.Engine.Tests.Desktop;

/// <summary>Whether a sound device may exist is decided before the audio library is asked to open one.</summary>
public sealed class SoundOutputTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "penvale-snd-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    [Theory]
    [InlineData("", "", true)]                       // no device folder, no sound server
    [InlineData("snd/", "", true)]                    // an empty device folder (a card-less machine)
    [InlineData("snd/controlC0", "", true)]           // a mixer but nothing to play on
    [InlineData("snd/pcmC0D0p", "", false)]           // a playback device
    [InlineData("", "run/pulse/native", false)]       // a sound server
    [InlineData("", "run/pipewire-0", false)]
    public void Silent_only_without_a_playback_device_or_a_sound_server(string device, string socket, bool silent)
    {
        if (!OperatingSystem.IsLinux()) return;
        // A configuration of one's own (a test's null device) or a named server always gets its chance.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return;
        foreach (var path in new[] { device, socket }.Where(p => p.Length > 0))
        {
            var full = Path.Combine(root, path);
            if (path.EndsWith('/')) Directory.CreateDirectory(full);
            else { Directory.CreateDirectory(Path.GetDirectoryName(full)!); File.WriteAllText(full, ""); }
        }
        var why = RaylibAudio.NoSoundOutput(Path.Combine(root, "snd"), Path.Combine(root, "run"));
        Assert.Equal(silent, why is not null);
    }
}
