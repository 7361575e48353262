using System.Numerics;
using Reef.Physics;
using Reef.Scenes;
using Sharks.Level;

namespace Sharks.Gameplay;

/// <summary>
/// Moves a fish or an enemy shark left a fixed step every frame. A fish that touched the magnet zone homes in on
/// the shark's mouth; an enemy shark that touched the shield stands still; a completed stage removes them all.
/// </summary>
public class bloonfish : Behaviour
{
    public float speed;
    public bool Megnet;
    public bool Shield;
    /// <summary>While raised, every creature removes itself.</summary>
    public static bool Death;

    public static void DeathCall() { }

    protected override void OnStart() => Death = false;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag("MegnetPoint") && !CompareTag("EnemySharks")) Megnet = true;
        if (other.CompareTag("Shield") && CompareTag("EnemySharks")) Shield = true;
    }

    protected override void OnUpdate()
    {
        if (Death) GameObject.Destroy(GameObject);

        if (Megnet)
        {
            var mouth = sharkblue.instance?.SharkMouth;
            if (mouth is null) return;
            var m = mouth.Position;
            var p = Transform.Position;
            var d = new Vector2(m.X - p.X, m.Y - p.Y);
            var sq = d.LengthSquared();
            Vector2 next;
            if (sq == 0f || sq <= 0.25f) next = new Vector2(m.X, m.Y);
            else next = new Vector2(p.X, p.Y) + Vector2.Normalize(d) * 0.5f;
            Transform.Position = new Vector3(next.X, next.Y, 0f);
            return;
        }

        if (!Shield && !(PauseManager.instance?.ispause ?? false))
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X - speed, p.Y, p.Z);
        }
    }

    /// <summary>The class-level values as a fresh start of the app has them (see <see cref="Sharks.ClassState"/>).</summary>
    internal static void ResetClassState()
    {
        Death = false;
    }
}
