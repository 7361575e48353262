using Reef;
using Reef.Data;
using Reef.Physics;
using Reef.Scenes;

namespace Sharks.Arcade.Platformer;

/// <summary>A rocket or bullet: explodes on what it hits (but the hero and untagged things), and is gone after 2 seconds anyway.</summary>
public class bullit : Behaviour
{
    public Template? explosion;

    protected override void OnStart() => GameObject.Destroy(GameObject, 2f);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var o = other.GameObject;
        if (o.CompareTag("Enemy"))
        {
            GameObject.Destroy(GameObject);
            OnExplode();
        }
        else if (!o.CompareTag("Player") && !o.CompareTag("Untagged"))
        {
            OnExplode();
            GameObject.Destroy(GameObject);
        }
    }

    private void OnExplode()
    {
        if (explosion is not null) GameObject.Instantiate(explosion, Transform.Position, new System.Numerics.Vector3(0f, 0f, Rng.Range(0f, 360f)));
    }
}
