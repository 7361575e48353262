namespace Sharks.Arcade.Run;

/// <summary>Keeps the view at a fixed horizontal offset from the player.</summary>
public class Cameracatchplayer : PlayerFollower
{
    protected override bool Horizontal => true;
}
