namespace Sharks.Arcade.Run;

/// <summary>A small enemy shark of the run scenes: one hit kills it ("+3.0 LB ").</summary>
public class enemyshark : RunEnemy
{
    protected override int Lives => 1;
    public override float Pounds => 3f;
    protected override string Reward => "+3.0 LB ";
}
