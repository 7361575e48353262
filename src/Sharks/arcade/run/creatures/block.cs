namespace Sharks.Arcade.Run;

/// <summary>An obstacle that drifts left (0.5 a frame-second, times 7) and falls under its gravity.</summary>
public class block : Drifter
{
    protected override float Drift => -0.5f;
}
