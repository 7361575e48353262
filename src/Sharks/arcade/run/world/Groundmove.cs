using System.Numerics;
using Reef;
using Reef.Scenes;

namespace Sharks.Arcade.Run;

/// <summary>Slides ground or background tiles along x at a constant speed, every physics step.</summary>
public class Groundmove : Behaviour
{
    /// <summary>World units per second (negative moves left).</summary>
    public float speed = -1f;

    protected override void OnFixedUpdate()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + speed * Time.DeltaTime, p.Y, p.Z);
    }
}
