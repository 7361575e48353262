using System.Numerics;
using Reef;
using Reef.Physics;
using Reef.Scenes;

namespace Sharks.Gameplay;

/// <summary>
/// The water's hold on the shark: vertical speed fades and stays within a swimmer's limits, and the shark stays
/// between the surface and the sea floor.
/// </summary>
public class WaterDrag : Behaviour
{
    /// <summary>Share of the vertical speed lost per second.</summary>
    public float drag = 1.2f;
    public float maxRise = 6f;
    public float maxFall = 5f;
    /// <summary>Lowest and highest place of the shark's centre.</summary>
    public float floor = -4.0f;
    public float surface = 4.4f;

    private Rigidbody2D? _body;

    protected override void OnCreate() => _body = GetComponent<Rigidbody2D>();

    protected override void OnFixedUpdate()
    {
        if (_body is null) return;
        var v = _body.Velocity;
        var vy = Math.Clamp(v.Y * MathF.Max(0f, 1f - drag * Time.FixedDeltaTime), -maxFall, maxRise);
        var p = Transform.Position;
        if (p.Y < floor)
        {
            Transform.Position = new Vector3(p.X, floor, p.Z);
            if (vy < 0f) vy = 0f;
        }
        else if (p.Y > surface)
        {
            Transform.Position = new Vector3(p.X, surface, p.Z);
            if (vy > 0f) vy = 0f;
        }
        _body.Velocity = new Vector2(0f, vy);
    }
}
