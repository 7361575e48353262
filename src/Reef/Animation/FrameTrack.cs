using Reef.Data;
using Reef.Rendering;

namespace Reef.Animation;

/// <summary>A flip-book of sprites on one renderer.</summary>
public sealed class FrameTrack
{
    public string Target { get; set; } = "";
    public List<Sprite> Frames { get; set; } = new();
    [NotInData] internal SpriteRenderer? Resolved;
}
