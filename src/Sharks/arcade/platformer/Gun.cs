/*
 * On creation it takes the hero's control and animator from the root object, and each press then
 * triggers the animation, the sound and one rocket. PlayerHealth switches this behaviour off when
 * the hero dies.
 */
using System.Numerics;
using Reef;
using Reef.Animation;
using Reef.Audio;
using Reef.Controls;
using Reef.Data;
using Reef.Diagnostics;
using Reef.Physics;
using Reef.Scenes;

namespace Sharks.Arcade.Platformer;

/// <summary>The hero's bazooka: on "Fire1" a rocket leaves the way the hero faces.</summary>
public class Gun : Behaviour
{
    public Template? rocket;
    public float speed = 20f;
    public PlayerControl? playerCtrl;
    public Animator? anim;

    private AudioSource? _sound;

    protected override void OnCreate()
    {
        var root = Transform.Root.GameObject;
        playerCtrl = root.GetComponent<PlayerControl>();
        anim = root.GetComponent<Animator>();
        _sound = GetComponent<AudioSource>();
    }

    protected override void OnUpdate()
    {
        if (!Input.GetButtonDown(GameButton.Fire1)) return;
        anim?.SetTrigger("Shoot");
        _sound?.Play();
        // The animation and sound have already played, so a gun without a rocket template still
        // reacts to the button.
        if (rocket is null) return;
        var right = playerCtrl?.facingRight ?? true;
        // A half turn about Z points the rocket left; its velocity is set separately below and
        // must agree with it.
        var copy = GameObject.Instantiate(rocket, Transform.Position, right ? Vector3.Zero : new Vector3(0f, 0f, 180f));
        if (copy.GetComponent<Rigidbody2D>() is { } body) body.Velocity = new Vector2(right ? speed : -speed, 0f);
        else Log.Error($"Gun on '{GameObject.Path}': the rocket '{rocket.Name}' has no Rigidbody2D, so it cannot fly");
    }
}
