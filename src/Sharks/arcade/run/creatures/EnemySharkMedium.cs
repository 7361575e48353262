using Reef.Diagnostics;

namespace Sharks.Arcade.Run;

/// <summary>A medium enemy shark of the run scenes: two hits kill it ("+5.0 LB "); it swims on after the first.</summary>
public class EnemySharkMedium : RunEnemy
{
    protected override int Lives => 2;
    public override float Pounds => 5f;
    protected override string Reward => "+5.0 LB ";
    protected override void Hit() => Log.Info(diepoint.ToString(System.Globalization.CultureInfo.InvariantCulture));
    protected override void Swimming() => animator?.SetTrigger("swimming");
}
