using System.Numerics;
using Reef.Scenes;

namespace Sharks.Arcade.Run;

/// <summary>Pushes its object (a run scene's view) to the right by 1 unit every frame.</summary>
public class camramoving : Behaviour
{
    protected override void OnUpdate()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + 1f, p.Y, p.Z);
    }
}
