using System.Numerics;
using Reef;
using Reef.Physics;
using Reef.Scenes;
using Sharks.Arcade.Shooter;

namespace Sharks.Bench;

/// <summary>
/// The shooter benchmarks' crowd: the waves stop, and rocks (on the right) and bolts (on the left) drift in the play
/// area where they do not meet; the ship flies over the bolts' side.
/// </summary>
public static class ShooterCrowd
{
    public static void Fill(Runtime runtime, int hazards, int bolts)
    {
        runtime.FindByPath("GameController")!.GetComponent<Done_GameController>()!.StopAllCoroutines();
        var rock = runtime.Content.GetTemplate("Asteroid");
        var bolt = runtime.Content.GetTemplate("PlayerBolt");
        var rng = new Random(3);
        void Drift(Reef.Data.Template t, float xMin, float xMax) =>
            GameObject.Instantiate(t, new Vector3(xMin + (float)rng.NextDouble() * (xMax - xMin), 0, -9 + (float)rng.NextDouble() * 18), Vector3.Zero);
        runtime.FindByPath("Player")!.Transform.Position = new Vector3(-6, 0, -5);
        for (var i = 0; i < hazards; i++) Drift(rock, 1.5f, 13);
        for (var i = 0; i < bolts; i++) Drift(bolt, -13, -1.5f);
        runtime.Frame();
        // Slowed to a drift once their movers have set them going.
        foreach (var r in runtime.ActiveScene!.RootObjects)
            if (r.Name.EndsWith("(Clone)", StringComparison.Ordinal) && r.GetComponent<Rigidbody3D>() is { } b)
                b.Velocity = new Vector3(0, 0, ((float)rng.NextDouble() - 0.5f) * 0.02f);
    }
}
