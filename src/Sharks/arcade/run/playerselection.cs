using System.Numerics;
using Reef;
using Reef.Controls;
using Reef.Diagnostics;
using Reef.Physics;
using Reef.Platform;
using Reef.Rendering;
using Reef.Scenes;
using Sharks.Gameplay;

namespace Sharks.Arcade;

/// <summary>The player selection's pick: a release of the pointer casts a ray from the main view; a hit on "Playbutton" is logged.</summary>
public class playerselection : Behaviour
{
    protected override void OnUpdate()
    {
        if (!Input.GetPointerUp(0) || Camera.Main is not { } cam) return;
        if (!Physics3D.Raycast(cam.ScreenPointToRay(Input.PointerPosition), out var hit)) return;
        if (hit.Collider?.GameObject.Name != "Playbutton") return;
        Log.Error("hit wit button");
        Log.Info(hit.Collider.GameObject.Name);
    }
}
