using System.Numerics;
using Reef.Scenes;

namespace Sharks.Arcade.Run;

/// <summary>A decorative jet that slides right by 0.1 units every frame.</summary>
public class FighterJet : Behaviour
{
    protected override void OnUpdate()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + 0.1f, p.Y, p.Z);
    }
}
