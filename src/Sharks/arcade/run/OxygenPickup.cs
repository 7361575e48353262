using System.Numerics;
using Reef.Physics;
using Reef.Scenes;
using Sharks.Gameplay;

namespace Sharks.Arcade;

/// <summary>A bubble of air in the hunt: the player's shark that swims through it gets oxygen back, and the bubble moves one loop ahead.</summary>
public class OxygenPickup : Behaviour
{
    /// <summary>Steps of the oxygen counter given back (two steps are one on the display).</summary>
    public int air = 60;
    public float loop = 1050f;
    public Reef.Audio.AudioClip? sound;
    /// <summary>Missed and left behind the player (x below this), it comes round again one loop ahead, before the
    /// recycle zone (which removes loose things) could see it; shots fly through it.</summary>
    public float behind = float.NegativeInfinity;

    protected override void OnUpdate()
    {
        var p = Transform.Position;
        if (p.X < behind) Transform.Position = new Vector3(p.X + loop, p.Y, p.Z);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GetComponentInParent<sharkblue>() is null) return;
        huntlevelup.timeorignal = Math.Min(220, huntlevelup.timeorignal + air);
        Reef.Audio.Sound.PlayClipAtPoint(sound, Transform.Position);
        Sharks.Menus.TextInitializer.instance?.displayText(GameObject, "+AIR");
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + loop, p.Y, p.Z);
    }
}
