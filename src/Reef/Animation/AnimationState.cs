namespace Reef.Animation;

public sealed class AnimationState
{
    public string Name { get; set; } = "";
    public float Length { get; set; } = 1f;
    public bool Loop { get; set; }
    /// <summary>Playback speed; a float parameter named here multiplies it.</summary>
    public float Speed { get; set; } = 1f;
    public string? SpeedParameter { get; set; }
    /// <summary>The state to go to when a state that does not loop ends (by default the animator's default state).</summary>
    public string? Next { get; set; }
    public List<Track> Tracks { get; set; } = new();
    public FrameTrack? Frames { get; set; }
    public List<AnimationEvent> Events { get; set; } = new();
}
