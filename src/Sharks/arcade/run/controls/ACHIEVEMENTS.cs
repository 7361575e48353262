namespace Sharks.Arcade.Run;

/// <summary>The achievements control: there are no achievements yet; a press does nothing.</summary>
public class ACHIEVEMENTS : SceneControl
{
    public override void Pressed() { }
}
