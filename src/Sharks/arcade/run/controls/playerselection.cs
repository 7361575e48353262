using Reef;
using Reef.Diagnostics;
using Reef.Physics;
using Reef.Rendering;
using Reef.Scenes;

namespace Sharks.Arcade.Run;

/// <summary>The player selection's pick: a release of the pointer casts a ray from the main view; a hit on "Playbutton" is logged.</summary>
public class playerselection : Behaviour
{
    protected override void OnUpdate()
    {
        if (ReleasedOver() is not { } name || name != "Playbutton") return;
        Log.Error("hit wit button");
        Log.Info(name);
    }

    /// <summary>The name of the 3D collider under the pointer just released (a ray from the main view), or null.</summary>
    internal static string? ReleasedOver() =>
        Input.GetPointerUp(0) && Camera.Main is { } cam && Physics3D.Raycast(cam.ScreenPointToRay(Input.PointerPosition), out var hit)
            ? hit.Collider?.GameObject.Name
            : null;
}
