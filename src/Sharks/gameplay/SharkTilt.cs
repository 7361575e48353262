using System.Numerics;
using Reef.Physics;
using Reef.Scenes;

namespace Sharks.Gameplay;

/// <summary>Points the shark's nose up while it rises and down while it sinks.</summary>
public class SharkTilt : Behaviour
{
    /// <summary>Degrees of tilt per unit of vertical speed, and the most it tilts.</summary>
    public float degreesPerSpeed = 4f;
    public float maxDegrees = 22f;
    /// <summary>How quickly the tilt follows the speed (fraction per frame).</summary>
    public float follow = 0.2f;
    /// <summary>The part of the shark that tilts (its picture).</summary>
    public Transform? tilt;

    private Rigidbody2D? _body;
    private float _angle;

    protected override void OnCreate() => _body = GetComponent<Rigidbody2D>();

    protected override void OnUpdate()
    {
        if (_body is null || tilt is null) return;
        var target = Math.Clamp(_body.Velocity.Y * degreesPerSpeed, -maxDegrees, maxDegrees);
        _angle += (target - _angle) * follow;
        tilt.LocalEulerAngles = new Vector3(0f, 0f, _angle);
    }
}
