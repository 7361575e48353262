/*
 * Gathers the particle systems once at start, then schedules a repeating call that places a
 * randomly drawn template at the spawner's position and rotation and plays them.
 */
using Reef;
using Reef.Data;
using Reef.Diagnostics;
using Reef.Effects;
using Reef.Scenes;

namespace Sharks.Arcade.Platformer;

/// <summary>Sends an enemy out every <see cref="spawnTime"/> seconds, first after <see cref="spawnDelay"/>, with a puff.</summary>
public class Spawner : Behaviour
{
    public float spawnTime = 5f;
    public float spawnDelay = 3f;
    public List<Template> enemies = new();

    private readonly List<ParticleSystem> _puffs = new();

    protected override void OnStart()
    {
        GameObject.GetComponentsInChildren(_puffs, includeInactive: true);
        // With the defaults, calls come at 3, 8 and 13 seconds; changing either field afterwards
        // does not reschedule them.
        InvokeRepeating(nameof(Spawn), spawnDelay, spawnTime);
    }

    public void Spawn()
    {
        // Checked at each call, so templates added later still count; an empty list skips the
        // puffs too.
        if (enemies.Count == 0)
        {
            Log.Error($"Spawner on '{GameObject.Path}': the enemies list is empty, so no enemy comes");
            return;
        }
        GameObject.Instantiate(enemies[Rng.Range(0, enemies.Count)], Transform.Position, Transform.EulerAngles);
        foreach (var p in _puffs) p.Play();
    }
}
