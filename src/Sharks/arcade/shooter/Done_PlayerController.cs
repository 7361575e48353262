/*
 * Splits the ship's input between two callbacks: the trigger is polled in OnUpdate, and steering
 * is read in OnFixedUpdate and handed to ShipMotion.Move, which also clamps and banks the body.
 * OnStart must fetch the components first; without a body the ship cannot fly but still fires.
 */
using System.Numerics;
using Reef;
using Reef.Audio;
using Reef.Controls;
using Reef.Data;
using Reef.Diagnostics;
using Reef.Physics;
using Reef.Scenes;

namespace Sharks.Arcade.Shooter;

/// <summary>The player's ship: flies by the "Horizontal" and "Vertical" axes inside its rectangle and fires while "Fire1" is held.</summary>
public class Done_PlayerController : Behaviour
{
    public float speed;
    public float tilt;
    public Done_Boundary boundary = new();
    public Template? shot;
    public Transform? shotSpawn;
    public float fireRate;
    public float nextFire;

    private Rigidbody3D? _body;
    private AudioSource? _sound;

    protected override void OnStart()
    {
        _body = GetComponent<Rigidbody3D>();
        _sound = GetComponent<AudioSource>();
        if (_body is null) Log.Error($"Done_PlayerController on '{GameObject.Path}': the ship has no Rigidbody3D, so it cannot fly");
    }

    protected override void OnUpdate()
    {
        if (Input.GetButton(GameButton.Fire1) && Time.TimeSinceStart > nextFire)
        {
            // Counted from now, so late frames never cause catch-up shots: firing at 10 s with a
            // fireRate of 0.25 blocks the trigger through 10.25 s.
            nextFire = Time.TimeSinceStart + fireRate;
            if (shot is not null && shotSpawn is not null) GameObject.Instantiate(shot, shotSpawn.Position, shotSpawn.EulerAngles);
            _sound?.Play();
        }
    }

    protected override void OnFixedUpdate()
    {
        if (_body is null) return;
        var move = new Vector3(Input.GetAxis(Axis.Horizontal), 0f, Input.GetAxis(Axis.Vertical));
        ShipMotion.Move(_body, move * speed, boundary, tilt);
    }
}
