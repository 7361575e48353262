using System.Numerics;
using Reef.Physics;
using Reef.Scenes;
using Sharks.Gameplay;

namespace Sharks.Arcade;

/// <summary>
/// A coin of the run scenes: the player's shark that swims through it adds it to the coin total (and, in the gold
/// mine, 10 to the mine's score), and the coin moves one loop ahead, as the recycle zone would move it.
/// </summary>
public class RunCoinPickup : Behaviour
{
    public float loop = 84f;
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
        coinviewer.total++;
        if (goldminerun.Active) goldminerun.addPoints(10f);
        Reef.Audio.Sound.PlayClipAtPoint(sound, Transform.Position);
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + loop, p.Y, p.Z);
    }
}
