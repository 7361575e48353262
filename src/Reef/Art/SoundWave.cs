namespace Reef.Art;

/// <summary>One synthesised sound: mono 16-bit samples.</summary>
public sealed class SoundWave
{
    public required int SampleRate { get; init; }
    public required short[] Samples { get; init; }
}
