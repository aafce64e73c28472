/*
 * Checks how an AudioSource drives its sound backend and how Synth builds clips. The source tests
 * run on a HeadlessHost; one swaps in a recording backend before the source plays, then reads back
 * the voices in the order they started, while the other keeps the host's own audio. The synth test
 * needs no engine and checks the envelope and the samples directly.
 */
using Penvale.Engine;

namespace Penvale.Engine.Tests.Audio;

public class AudioSourceTests
{
    private sealed class FakeAudio : IAudioBackend
    {
        /// <summary>
        /// Record equality also compares the Volume and Playing fields, so one Assert.Equal on a
        /// voice covers its whole state.
        /// </summary>
        public sealed record Voice(string Clip, bool Loop, float Start) { public float Volume; public bool Playing = true; }
        public List<Voice> Voices { get; } = new();
        public bool Available => true;
        public object? Play(AudioClip clip, float volume, bool loop, float startSeconds)
        {
            var v = new Voice(clip.Name, loop, startSeconds) { Volume = volume };
            Voices.Add(v);
            return v;
        }
        public void Stop(object voice) => ((Voice)voice).Playing = false;
        public void SetVolume(object voice, float volume) => ((Voice)voice).Volume = volume;
        public bool IsPlaying(object voice) => ((Voice)voice).Playing;
        public void Update() { }
    }

    [Fact]
    public void PlayStopOneShotsAndClampedVolume()
    {
        using var host = new HeadlessHost();
        var audio = new FakeAudio();
        host.Engine.Audio = audio;
        var clip = Synth.Make("beep", new Tone(Waveform.Sine, 440, 1f));
        var src = new SceneObject("S").AddComponent<AudioSource>(s => { s.Clip = clip; s.Loop = true; s.Time = 5f; });
        src.Volume = 3f;
        Assert.Equal(1f, src.Volume);
        src.Volume = -1f;
        Assert.Equal(0f, src.Volume);
        src.Volume = 0.5f;

        src.Play();
        Assert.True(src.IsPlaying);
        Assert.Equal(new FakeAudio.Voice("beep", true, 1f) { Volume = 0.5f }, audio.Voices[0]); // start clamped to the clip length
        src.PlayOneShot(clip, 0.5f);
        // A one-shot's volume is its own scale times the source's: 0.5 * 0.5 = 0.25. Raising the
        // source to 1 must rescale the voice already playing, to 0.5.
        Assert.Equal(0.25f, audio.Voices[1].Volume, 4);
        src.Volume = 1f;
        Assert.Equal(0.5f, audio.Voices[1].Volume, 4);

        src.Play(); // replaces the main voice
        Assert.False(audio.Voices[0].Playing);
        src.Stop();
        // Stop must end the one-shot too, not only the main voice.
        Assert.All(audio.Voices, v => Assert.False(v.Playing));
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void WithoutASoundDeviceNothingPlaysAndNothingBreaks()
    {
        using var host = new HeadlessHost();
        var src = new SceneObject("S").AddComponent<AudioSource>(s => s.Clip = Synth.Make("c", new Tone(Waveform.Noise, 0, 0.1f)));
        src.Play();
        src.PlayOneShot(src.Clip);
        Assert.False(src.IsPlaying);
        src.Stop();
    }

    [Fact]
    public void SynthMixesTonesWithEnvelopes()
    {
        var t = new Tone(Waveform.Square, 100, 1f, 0.5f) { Attack = 0.1f, Decay = 0.1f, Sustain = 0.5f, Release = 0.2f, Start = 0.5f };
        // Times count from the tone's own start, so Start plays no part. At 0.15 the decay is
        // halfway from 1 to 0.5; at 0.9 the release, which begins at 0.8, has halved 0.5.
        Assert.Equal([0f, 0.5f, 1f, 0.75f, 0.5f, 0.25f, 0f], new[] { -0.1f, 0.05f, 0.1f, 0.15f, 0.5f, 0.9f, 1f }.Select(x => MathF.Round(Synth.Envelope(t, x), 3)));
        var clip = Synth.Make("two", t, new Tone(Waveform.Sine, 440, 0.2f));
        // The latest tone end sets the length: 0.5 + 1 s.
        Assert.Equal(1.5f, clip.Length, 3);
        Assert.All(clip.Samples.Take(Synth.SampleRate / 2).Skip(Synth.SampleRate / 5 + 10), s => Assert.Equal(0, s)); // the gap between them is silent
        Assert.Contains(clip.Samples, s => Math.Abs((int)s) > 8000);
    }
}
