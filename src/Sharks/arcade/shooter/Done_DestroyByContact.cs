using Reef.Data;
using Reef.Diagnostics;
using Reef.Physics;
using Reef.Scenes;

namespace Sharks.Arcade.Shooter;

/// <summary>A hazard: whatever else it touches (but the boundary and other hazards) blows up with it, for points.</summary>
public class Done_DestroyByContact : Behaviour
{
    public Template? explosion;
    public Template? playerExplosion;
    public int scoreValue;
    public Done_GameController? gameController;

    protected override void OnStart()
    {
        var keeper = GameObject.FindWithTag("GameController");
        gameController = keeper?.GetComponent<Done_GameController>();
        if (gameController is null) Log.Info("Cannot find 'GameController' script");
    }

    protected override void OnTriggerEnter3D(Collider3D other)
    {
        var o = other.GameObject;
        // The body's object, when the collider sits on a child of it.
        if (other.AttachedRigidbody is { } body) o = body.GameObject;
        if (o.CompareTag("Boundary") || o.CompareTag("Enemy")) return;
        if (!o.Exists || GameObject.Life != ObjectLife.InScene) return;
        if (explosion is not null) GameObject.Instantiate(explosion, Transform.Position, Transform.EulerAngles);
        if (o.CompareTag("Player"))
        {
            if (playerExplosion is not null) GameObject.Instantiate(playerExplosion, o.Transform.Position, o.Transform.EulerAngles);
            gameController?.GameOver();
        }
        gameController?.AddScore(scoreValue);
        GameObject.Destroy(o);
        GameObject.Destroy(GameObject);
    }
}
