using Reef;
using Reef.Scenes;

namespace Sharks.Arcade.Run;

/// <summary>
/// The player selection's play button: a press on it that is let go (the pointer's, or Enter, Space or the pad's A
/// on the focused sign) opens the run. It opens on the release, so that the camera's pick still sees the release
/// over the button in this scene.
/// </summary>
public class PickToPlay : Behaviour
{
    public string scene = "sharkrun";

    protected override void OnPointerUp() => SceneManager.LoadScene(scene);
}
