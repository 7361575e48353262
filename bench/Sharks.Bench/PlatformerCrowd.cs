using System.Numerics;
using Reef;
using Reef.Controls;
using Reef.Effects;
using Reef.Scenes;
using Sharks.Arcade.Platformer;

namespace Sharks.Bench;

/// <summary>
/// The platformer benchmarks' crowd and play: 50 crabs walking the ledges (the spawners stop; crabs that the hero's
/// rockets kill or the water takes are made again between frames), three emitters keeping some 300 particles in the
/// air, and the hero running back and forth, jumping and firing.
/// </summary>
public static class PlatformerCrowd
{
    public static void Fill(Runtime runtime, int crabs = 50)
    {
        foreach (var r in runtime.ActiveScene!.RootObjects)
            if (r.GetComponent<Spawner>() is { } s) s.CancelInvoke();
        for (var i = 0; i < crabs; i++) AddCrab(runtime);
        // The hero can no longer be hurt: the crowd would end the run.
        var hero = runtime.FindByPath("Player")!;
        hero.GetComponent<PlayerHealth>()!.repeatDamagePeriod = 1e9f;
        foreach (var name in new[] { "Spawner0", "Spawner1", "Spawner2" })
        {
            var ps = runtime.FindByPath(name)!.GetComponent<ParticleSystem>()!;
            ps.MaxParticles = 150;
            ps.EmissionRate = 110;
            ps.BurstCount = 0;
            ps.Lifetime = new Vector2(1f, 1f);
            ps.Play();
            ps.PlayOnStart = false;
        }
    }

    private static readonly (float X, float Width)[] Ledges = [(-1f, 14f), (20f, 8f), (33f, 10f), (55f, 14f)];
    private static int _made;

    private static void AddCrab(Runtime runtime)
    {
        var i = _made++;
        var (x, w) = Ledges[i % Ledges.Length];
        GameObject.Instantiate(runtime.Content.GetTemplate("Crab"), new Vector3(x - w / 2 + 1 + i * 0.37f % (w - 2), 1f, 0), Vector3.Zero);
    }

    /// <summary>The crabs alive now: walking, not yet killed or fallen.</summary>
    public static int Crabs(Runtime runtime)
    {
        var n = 0;
        foreach (var o in runtime.ActiveScene!.RootObjects)
            if (o.Name == "Crab(Clone)" && o.Life == ObjectLife.InScene && o.GetComponent<EnemyWalker>() is { hitPoints: > 0 }) n++;
        return n;
    }

    /// <summary>Tops the crabs up to their number between frames (returns how many were made).</summary>
    public static int Keep(Runtime runtime, int crabs = 50)
    {
        var made = 0;
        for (var alive = Crabs(runtime); alive < crabs; alive++, made++) AddCrab(runtime);
        return made;
    }

    /// <summary>The hero's input for frame <paramref name="i"/>: run a second each way, jump and fire now and then.</summary>
    public static void Play(Runtime runtime, int i)
    {
        var right = i / 60 % 2 == 0;
        runtime.Input.QueueKey(Key.Right, right);
        runtime.Input.QueueKey(Key.Left, !right);
        runtime.Input.QueueKey(Key.Space, i % 50 == 0);
        runtime.Input.QueueKey(Key.LeftControl, i % 20 < 2);
    }
}
