namespace Sharks.Arcade.Run;

/// <summary>Keeps its object at a fixed vertical offset from the player.</summary>
public class Scalefish : PlayerFollower
{
    protected override bool Horizontal => false;
}
