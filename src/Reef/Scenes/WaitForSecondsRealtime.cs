namespace Reef.Scenes;

/// <summary>Wait this many seconds of real time inside a routine, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
