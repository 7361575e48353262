namespace Reef.Audio;

/// <summary>A note of a sequencer track: step of the bar grid, semitones from A4 (0 = 440 Hz), length in steps.</summary>
public readonly record struct Note(int Step, int Semitone, float Steps = 1f, float Velocity = 1f);
