namespace Sharks.Arcade.Run;

/// <summary>Back to the run menu ("menu1") with the run score back at 0 (the best score stays).</summary>
public class Replay : SceneLoader
{
    public override string load { get; } = "menu1";

    public override void Pressed()
    {
        base.Pressed();
        levelup.Score = 0f;
    }
}
