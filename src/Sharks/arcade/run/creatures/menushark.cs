namespace Sharks.Arcade.Run;

/// <summary>A menu shark that drifts right under its gravity.</summary>
public class menushark : Drifter
{
    protected override float Drift => 1f;
}
