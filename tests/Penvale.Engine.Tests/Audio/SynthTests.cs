/*
 * Checks a tone's envelope at chosen moments and the length, silent gap and loudness of a clip
 * mixed from two tones.
 */
using Penvale.Engine;

namespace Penvale.Engine.Tests.Audio;

public class SynthTests
{
    [Fact]
    public void SynthMixesTonesWithEnvelopes()
    {
        var t = new Tone(Waveform.Square, 100, 1f, 0.5f) { Attack = 0.1f, Decay = 0.1f, Sustain = 0.5f, Release = 0.2f, Start = 0.5f };
        // Times count from the tone's own start: 0.15 is halfway through the decay from 1 to 0.5,
        // hence 0.75.
        Assert.Equal([0f, 0.5f, 1f, 0.75f, 0.5f, 0.25f, 0f], new[] { -0.1f, 0.05f, 0.1f, 0.15f, 0.5f, 0.9f, 1f }.Select(x => MathF.Round(Synth.Envelope(t, x), 3)));
        var clip = Synth.Make("two", t, new Tone(Waveform.Sine, 440, 0.2f));
        Assert.Equal(1.5f, clip.Length, 3);
        Assert.All(clip.Samples.Take(Synth.SampleRate / 2).Skip(Synth.SampleRate / 5 + 10), s => Assert.Equal(0, s)); // the gap between them is silent
        Assert.Contains(clip.Samples, s => Math.Abs((int)s) > 8000);
    }
}
