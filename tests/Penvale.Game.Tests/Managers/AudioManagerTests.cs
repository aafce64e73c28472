/*
 * Checks how AudioManager turns stored slider values, effects and the drawing sound into calls on
 * a sound device. RecordingAudio plays the device and keeps each started voice, so a test drives
 * the manager and then reads clip, volume, start position and playing state from the list. The
 * device has to be on the engine before AudioManager.Instance is first used, and one frame then
 * has to run before the music is expected. Some tests put in SilentAudio, where channels time
 * themselves, or make the device throw.
 */
using Penvale.Engine;
using Services;

namespace Penvale.Game.Tests.Managers;

/// <summary>A sound device that records what it was asked to do.</summary>
internal sealed class RecordingAudio : IAudioBackend
{
    /// <summary>
    /// The handle that Play returns as a plain object and that Stop, SetVolume and IsPlaying cast
    /// back. Volume and Playing can be set because those calls write them.
    /// </summary>
    public sealed class Voice(AudioClip clip, float volume, bool loop, float start)
    {
        public AudioClip Clip { get; } = clip;
        public float Volume { get; set; } = volume;
        public bool Loop { get; } = loop;
        public float Start { get; } = start;
        public bool Playing { get; set; } = true;
    }

    /// <summary>
    /// Stopped voices stay in the list, so Voices.Last() is the latest start and Voices[0] is the
    /// music that Started sets going.
    /// </summary>
    public List<Voice> Voices { get; } = new();
    public bool Available => true;
    /// <summary>
    /// Makes Play and Stop throw; SetVolume and IsPlaying go on working.
    /// </summary>
    public bool FailEverything { get; set; }

    public object? Play(AudioClip clip, float volume, bool loop, float startSeconds)
    {
        if (FailEverything) throw new InvalidOperationException("device lost");
        var v = new Voice(clip, volume, loop, startSeconds);
        Voices.Add(v);
        return v;
    }

    public void Stop(object voice) { if (FailEverything) throw new InvalidOperationException("device lost"); ((Voice)voice).Playing = false; }
    public void SetVolume(object voice, float volume) => ((Voice)voice).Volume = volume;
    public bool IsPlaying(object voice) => ((Voice)voice).Playing;
    public void Update() { }
    public IEnumerable<Voice> PlayingNow => Voices.Where(v => v.Playing);
}

public sealed class AudioManagerTests : IDisposable
{
    private readonly GameTestEngine g = new();
    private readonly RecordingAudio device = new();

    public AudioManagerTests() => g.Engine.Audio = device;
    public void Dispose() => g.Dispose();

    /// <summary>
    /// Instance makes the manager on first use and the frame runs its start, where the music
    /// begins. Stored settings are written before this call so that the manager finds them.
    /// </summary>
    private AudioManager Started()
    {
        var m = AudioManager.Instance;
        g.Frames(1);
        return m;
    }

    /// <summary>
    /// Music plays at half its slider and effects at double theirs: 0.6 gives 0.3, and 0.3 gives
    /// 0.6. The clamp comes after the factor, as a music slider of 3 gives 1.5 and then 1, not 0.5.
    /// With nothing stored the volumes are 0.1 and 1.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0.1f, 1f)]     // first launch
    [InlineData(0.6f, 0.3f, 0.3f, 0.6f)]
    [InlineData(1f, 0.5f, 0.5f, 1f)]       // effects at 0.5 or more are full volume
    [InlineData(3f, -2f, 1f, 0f)]          // clamped to 0..1
    [InlineData(0f, 0f, 0f, 0f)]
    public void Stored_slider_values_give_the_source_volumes(float? bgmSlider, float? sfxSlider, float bgmVolume, float sfxVolume)
    {
        if (bgmSlider is { } b) g.Store.SetFloat("BGMvolume", b);
        if (sfxSlider is { } s) g.Store.SetFloat("SFXvolume", s);
        var m = Started();
        Assert.Equal(bgmVolume, m.BgmAudio!.Volume, 5);
        Assert.Equal(sfxVolume, m.SfxAudio!.Volume, 5);
        var music = Assert.Single(device.PlayingNow);
        Assert.Equal("bgm", music.Clip.Name);
        Assert.True(music.Loop);
        Assert.Equal(bgmVolume, music.Volume, 5);
        Assert.True(m.IsBgmPlaying);
    }

    /// <summary>
    /// The getters undo the factor, so a caller gets back the slider value it set: 0.25 becomes 0.5
    /// on the source and is read as 0.25.
    /// </summary>
    [Fact]
    public void Volume_setters_and_getters_use_the_factors()
    {
        var m = Started();
        m.SetBGMVolume(0.6f);
        Assert.Equal(0.3f, m.BgmAudio!.Volume, 5);
        Assert.Equal(0.6f, m.GetBGMVolume(), 5);
        m.SetSfxVolume(0.25f);
        Assert.Equal(0.5f, m.SfxAudio!.Volume, 5);
        Assert.Equal(0.25f, m.GetSfxVolume(), 5);
        Assert.Equal(0.3f, device.Voices[0].Volume, 5); // applied to the playing music
    }

    [Fact]
    public void One_effect_at_a_time_and_the_drawing_sound_yields_to_others()
    {
        var m = Started();
        m.PlayDrawingSfx();
        Assert.True(m.IsDrawingSfxPlaying);
        var drawingVoice = device.Voices.Last();
        Assert.Equal("drawing", drawingVoice.Clip.Name);
        Assert.InRange(drawingVoice.Start, 0f, m.drawing!.Length);

        m.PlaySfx(m.touchflag);
        Assert.False(drawingVoice.Playing);
        Assert.False(m.IsDrawingSfxPlaying);
        var flag = device.Voices.Last();
        Assert.Equal("touchflag", flag.Clip.Name);
        Assert.Equal(0f, flag.Start);

        m.PlayDrawingSfx(); // an effect is playing: nothing happens
        Assert.Same(flag, device.Voices.Last());
        m.StopDrawingSfx(); // not the drawing sound: it keeps playing
        Assert.True(flag.Playing);

        m.PlaySfx(m.button);
        m.PlaySfx(m.pass); // two in one frame: only the second is heard
        Assert.Equal(new[] { "bgm", "pass" }, device.PlayingNow.Select(v => v.Clip.Name));

        // The variable now holds the pass voice; with that ended, the channel is free and the
        // drawing sound may start again.
        flag = device.Voices.Last();
        flag.Playing = false; // the effect ended
        m.PlayDrawingSfx();
        Assert.True(m.IsDrawingSfxPlaying);
        m.StopDrawingSfx();
        Assert.False(m.IsSfxPlaying);
    }

    [Fact]
    public void The_drawing_sound_starts_at_random_positions_across_the_clip()
    {
        var m = Started();
        m.random = new Random(1);
        var starts = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            m.PlayDrawingSfx();
            starts.Add(device.Voices.Last().Start);
            // Without this stop the sound would still be playing at the next call, and the list
            // might gain no new voice to read.
            m.StopDrawingSfx();
        }
        Assert.All(starts, s => Assert.InRange(s, 0f, m.drawing!.Length));
        Assert.True(starts.Distinct().Count() > 30);
        Assert.True(starts.Min() < m.drawing!.Length * 0.25f && starts.Max() > m.drawing.Length * 0.75f);
    }

    [Fact]
    public void A_manager_made_on_first_use_plays_without_a_device_and_never_throws()
    {
        g.Engine.Audio = new SilentAudio();
        var m = AudioManager.Instance;
        Assert.Same(m, AudioManager.Instance);
        m.PlaySfx(m.touchflag); // before its start, as a goal line would
        Assert.True(m.IsSfxPlaying); // timed by itself without a device
        m.PlaySfx(null);
        m.PlayDrawingSfx();
        m.StopDrawingSfx();
        g.Frames(2);
        Assert.True(m.IsBgmPlaying);
        // Sixty frames of 0.1 s make 6 s, more than the touchflag clip lasts, so the channel's own
        // timing has ended the effect.
        g.Engine.Run(60, 0.1f); // the effect's length has passed
        Assert.False(m.IsSfxPlaying);
        m.PlayDrawingSfx();
        Assert.True(m.IsDrawingSfxPlaying);
    }

    /// <summary>
    /// The samples come from a delegate, and counting its calls shows when they are built. Silent
    /// playback from zero needs no length; a start of 5 s has to be cut to the clip's 22050 / 22050
    /// = 1 s, which takes the samples and leaves nothing to play.
    /// </summary>
    [Fact]
    public void A_clip_made_in_code_played_from_its_start_without_a_device_is_never_made()
    {
        g.Engine.Audio = new SilentAudio();
        int made = 0;
        var music = new AudioChannel("music") { loop = true, clip = new AudioClip("tune", () => { made++; return new short[22050]; }, 22050) };
        music.Play();
        Assert.True(music.isPlaying);
        Assert.Equal(0, made);
        // A later start is bounded by the clip's length, so that one makes it.
        var effect = new AudioChannel("effect") { clip = new AudioClip("blip", () => { made++; return new short[22050]; }, 22050), time = 5f };
        effect.Play();
        Assert.Equal(1, made);
        Assert.False(effect.isPlaying); // started at its end (1 s)
    }

    [Fact]
    public void A_failing_device_is_logged_and_the_caller_goes_on()
    {
        var m = Started();
        // Set after Started, so that the music has begun on a working device and the failures fall
        // on the effects.
        device.FailEverything = true;
        using var log = new Log.Capture();
        m.PlaySfx(m.pass);
        m.PlayDrawingSfx();
        m.StopDrawingSfx();
        Assert.Contains(log.Entries, l => l.Level == LogLevel.Warning && l.Message.StartsWith("[AudioManager]"));
    }

    [Fact]
    public void The_six_clips_are_short_sounds_of_our_own()
    {
        var m = Started();
        var clips = new[] { m.bgm, m.drawing, m.start, m.pass, m.button, m.touchflag };
        Assert.Equal(new[] { "bgm", "drawing", "start", "pass", "button", "touchflag" }, clips.Select(c => c!.Name));
        foreach (var c in clips)
        {
            Assert.InRange(c!.Length, 0.03f, 10f);
            // The cast to int matters for -32768, whose absolute value does not fit a short and
            // would make Math.Abs throw.
            Assert.Contains(c.Samples, s => Math.Abs((int)s) > 1000); // not silent
        }
    }

    [Fact]
    public void A_second_manager_destroys_itself()
    {
        var first = AudioManager.Instance;
        var second = new SceneObject("Audio").AddComponent<AudioManager>();
        g.Frames(1);
        Assert.False(second.IsAlive);
        Assert.Same(first, AudioManager.Instance);
        Assert.Single(device.PlayingNow); // one music
    }
}
