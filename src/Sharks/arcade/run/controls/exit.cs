using Reef;

namespace Sharks.Arcade.Run;

/// <summary>Quits the game when pressed.</summary>
public class exit : SceneControl
{
    public override void Pressed() => Application.Quit();
}
