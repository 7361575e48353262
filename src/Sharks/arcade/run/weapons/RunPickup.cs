using System.Numerics;
using Reef.Physics;
using Reef.Scenes;
using Sharks.Gameplay;

namespace Sharks.Arcade.Run;

/// <summary>
/// What the run scenes' pickups share: the player's shark that swims through one collects it, with its sound, and
/// it moves one loop ahead; one that was missed and is left behind the player (x below <see cref="behind"/>) comes
/// round again the same way, before the recycle zone (which removes loose things) could see it, so shots fly
/// through it.
/// </summary>
public abstract class RunPickup : Behaviour
{
    public float loop;
    public Reef.Audio.AudioClip? sound;
    public float behind = float.NegativeInfinity;

    /// <summary>What collecting it gives.</summary>
    protected abstract void Collected();

    protected override void OnUpdate()
    {
        if (Transform.Position.X < behind) Ahead();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GetComponentInParent<sharkblue>() is null) return;
        Collected();
        Reef.Audio.Sound.PlayClipAtPoint(sound, Transform.Position);
        Ahead();
    }

    private void Ahead()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + loop, p.Y, p.Z);
    }
}
