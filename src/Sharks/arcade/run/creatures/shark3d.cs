using System.Numerics;
using Reef.Scenes;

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
