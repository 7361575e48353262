using Reef;
using Reef.Physics;
using Reef.Rendering;
using Reef.Scenes;

namespace Sharks.Arcade;

/// <summary>The player selection's play button: released over it (a ray from the main view through the pointer), it opens the run.</summary>
public class PickToPlay : Behaviour
{
    public string button = "Playbutton";
    public string scene = "sharkrun";

    protected override void OnUpdate()
    {
        if (!Input.GetPointerUp(0) || Camera.Main is not { } cam) return;
        if (Physics3D.Raycast(cam.ScreenPointToRay(Input.PointerPosition), out var hit) && hit.Collider?.GameObject.Name == button)
            SceneManager.LoadScene(scene);
    }
}
