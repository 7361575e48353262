/*
 * Splits steering in two: a coroutine switches targetManeuver between a random dodge towards x = 0
 * and zero, while each physics step eases the body's sideways velocity towards that target and
 * passes it to ShipMotion.Move with the forward speed.
 */
using System.Collections;
using System.Numerics;
using Reef;
using Reef.Diagnostics;
using Reef.Physics;
using Reef.Scenes;

namespace Sharks.Arcade.Shooter;

/// <summary>An enemy that keeps its forward speed and now and then dodges sideways, towards the middle.</summary>
public class Done_EvasiveManeuver : Behaviour
{
    public Done_Boundary boundary = new();
    public float tilt;
    /// <summary>
    /// Upper end of the random sideways speed; the lower end is 1.
    /// </summary>
    public float dodge;
    public float smoothing;
    public Vector2 startWait;
    public Vector2 maneuverTime;
    public Vector2 maneuverWait;

    public float currentSpeed;
    public float targetManeuver;

    private Rigidbody3D? _body;

    protected override void OnStart()
    {
        _body = GetComponent<Rigidbody3D>();
        if (_body is null)
        {
            Log.Error($"Done_EvasiveManeuver on '{GameObject.Path}': no Rigidbody3D to steer");
            return;
        }
        // Read only once, so the body needs its forward velocity before this runs.
        currentSpeed = _body.Velocity.Z;
        StartCoroutine(Evade());
    }

    private IEnumerator Evade()
    {
        yield return new WaitForSeconds(Rng.Range(startWait.X, startWait.Y));
        while (true)
        {
            // Towards the middle: a ship at x = 0 counts as on the right.
            targetManeuver = Rng.Range(1f, dodge) * -(Transform.Position.X >= 0f ? 1f : -1f);
            yield return new WaitForSeconds(Rng.Range(maneuverTime.X, maneuverTime.Y));
            targetManeuver = 0f;
            yield return new WaitForSeconds(Rng.Range(maneuverWait.X, maneuverWait.Y));
        }
    }

    protected override void OnFixedUpdate()
    {
        if (_body is null) return;
        var x = _body.Velocity.X;
        var step = smoothing * Time.DeltaTime;
        // Landing on the target within one step prevents overshoot: with step 0.5 and target -3, x
        // goes from 0 to -0.5, and from -2.8 straight to -3.
        var sideways = MathF.Abs(targetManeuver - x) <= step ? targetManeuver : x + MathF.Sign(targetManeuver - x) * step;
        ShipMotion.Move(_body, new Vector3(sideways, 0f, currentSpeed), boundary, tilt);
    }
}
