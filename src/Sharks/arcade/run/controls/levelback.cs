namespace Sharks.Arcade.Run;

/// <summary>Back to the run menu ("menu1") when pressed.</summary>
public class levelback : SceneLoader
{
    public override string load { get; } = "menu1";
}
