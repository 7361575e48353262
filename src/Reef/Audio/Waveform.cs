/*
 * Selects Render's oscillator branch; Noise alone ignores pitch and detune.
 */
namespace Reef.Audio;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }
