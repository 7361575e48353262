using System.Numerics;
using Reef.Data;
using Reef.Physics;
using Reef.Scenes;

namespace Sharks.Arcade.Platformer;

/// <summary>
/// A laid bomb: after its fuse it blows up, hurting every enemy within <see cref="radius"/> and throwing them off.
/// Going off, it frees the hero who laid it to lay the next one.
/// </summary>
public class Bomb : Behaviour
{
    /// <summary>Who laid it (set as it is laid).</summary>
    [Reef.Data.NotInData] public LayBombs? layer;

    public float fuseTime = 1.5f;
    public float radius = 3f;
    public int damage = 2;
    public float blastForce = 600f;
    public Template? explosion;

    protected override void OnStart() => Invoke(nameof(Explode), fuseTime);

    public void Explode()
    {
        var here = Transform.Position;
        // Once, when it goes off: the enemies are few and this happens rarely.
        foreach (var enemy in GameObject.FindGameObjectsWithTag("Enemy"))
        {
            var d = enemy.Transform.Position - here;
            if (d.Length() > radius) continue;
            if (enemy.GetComponent<Rigidbody2D>() is { } body)
                body.AddForce(Vector2.Normalize(new Vector2(d.X, d.Y + 1f)) * blastForce, ForceMode2D.Force);
            enemy.GetComponent<EnemyWalker>()?.Hurt(damage);
        }
        if (explosion is not null) GameObject.Instantiate(explosion, here, Vector3.Zero);
        if (layer is not null) layer.bombLaid = false;
        GameObject.Destroy(GameObject);
    }
}
