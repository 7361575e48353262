using System.Numerics;
using Reef;
using Reef.Animation;
using Reef.Diagnostics;
using Reef.Physics;
using Reef.Scenes;
using Sharks.Menus;

namespace Sharks.Arcade.Run;

/// <summary>A decorative shark that slides right by 1 unit every frame.</summary>
public class shark3d : Behaviour
{
    protected override void OnUpdate()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + 1f, p.Y, p.Z);
    }
}
