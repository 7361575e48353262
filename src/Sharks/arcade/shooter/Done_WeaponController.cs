using Reef.Audio;
using Reef.Data;
using Reef.Scenes;

namespace Sharks.Arcade.Shooter;

/// <summary>An enemy's gun: fires its bolt first after <see cref="delay"/> seconds, then every <see cref="fireRate"/>.</summary>
public class Done_WeaponController : Behaviour
{
    public Template? shot;
    public Transform? shotSpawn;
    public float fireRate;
    public float delay;

    private AudioSource? _sound;

    protected override void OnStart()
    {
        _sound = GetComponent<AudioSource>();
        InvokeRepeating(nameof(Fire), delay, fireRate);
    }

    public void Fire()
    {
        if (shot is not null && shotSpawn is not null) GameObject.Instantiate(shot, shotSpawn.Position, shotSpawn.EulerAngles);
        _sound?.Play();
    }
}
