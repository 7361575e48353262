using Reef.Diagnostics;

namespace Sharks.Arcade.Run;

/// <summary>The sign-in control: there is no games service on the desktop; a press writes its line.</summary>
public class signinbutton : SceneControl
{
    public override void Pressed() => Log.Info("User has ");
}
