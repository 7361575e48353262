using System.Numerics;
using Reef;
using Reef.Physics;
using Reef.Scenes;

namespace Sharks.Gameplay;

/// <summary>The water's hold on the shark: vertical speed fades and stays within a swimmer's limits.</summary>
public class WaterDrag : Behaviour
{
    /// <summary>Share of the vertical speed lost per second.</summary>
    public float drag = 1.2f;
    public float maxRise = 6f;
    public float maxFall = 5f;

    private Rigidbody2D? _body;

    protected override void OnCreate() => _body = GetComponent<Rigidbody2D>();

    protected override void OnFixedUpdate()
    {
        if (_body is null) return;
        var v = _body.Velocity;
        var y = v.Y * MathF.Max(0f, 1f - drag * Time.FixedDeltaTime);
        _body.Velocity = new Vector2(0f, Math.Clamp(y, -maxFall, maxRise));
    }
}
