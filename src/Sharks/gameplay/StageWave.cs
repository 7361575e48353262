using Reef.Data;

namespace Sharks.Gameplay;

/// <summary>One stage's wave: seconds between spawns, the enemy sharks to draw from and their lanes (empty keeps the last).</summary>
public sealed class StageWave
{
    public float Period { get; set; }
    public List<Template> Sharks { get; set; } = new();
    public List<float> Lanes { get; set; } = new();
}
