namespace Sharks.Arcade.Run;

/// <summary>Keeps its object (a recycle zone, a view) at a fixed horizontal offset from the player.</summary>
public class cameracatchshark : PlayerFollower
{
    protected override bool Horizontal => true;
}
