using System.Numerics;
using Reef.Diagnostics;
using Reef.Scenes;

namespace Sharks.Arcade.Run;

/// <summary>
/// Keeps one coordinate of its object at a fixed offset from the object tagged "Player", found once when it starts;
/// stays where it is while the player is switched off or gone.
/// </summary>
public abstract class PlayerFollower : Behaviour
{
    public GameObject? sharkbl;
    public float ofset;

    /// <summary>True to follow along x, false along y.</summary>
    protected abstract bool Horizontal { get; }

    protected override void OnStart()
    {
        var player = GameObject.FindWithTag("Player");
        if (player is null)
        {
            Log.Error("player not found");
            return;
        }
        sharkbl = player;
        var own = Transform.Position;
        var p = player.Transform.Position;
        ofset = Horizontal ? own.X - p.X : own.Y - p.Y;
    }

    protected override void OnUpdate()
    {
        if (sharkbl is not { Exists: true, ActiveInHierarchy: true } target) return;
        var p = target.Transform.Position;
        var own = Transform.Position;
        Transform.Position = Horizontal ? new Vector3(p.X + ofset, own.Y, own.Z) : new Vector3(own.X, p.Y + ofset, own.Z);
    }
}
