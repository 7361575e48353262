using Reef;
using Reef.Scenes;

namespace Sharks.Arcade.Run;

/// <summary>The player selection's play button: released over it (a ray from the main view through the pointer), it opens the run.</summary>
public class PickToPlay : Behaviour
{
    public string button = "Playbutton";
    public string scene = "sharkrun";

    protected override void OnUpdate()
    {
        if (playerselection.ReleasedOver() == button) SceneManager.LoadScene(scene);
    }
}
