/*
 * Selects the formula Synth evaluates per sample; Noise takes its random fallback.
 */
namespace Penvale.Engine;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }
