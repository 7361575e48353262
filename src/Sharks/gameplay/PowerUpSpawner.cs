using System.Numerics;
using Reef;
using Reef.Data;
using Reef.Scenes;

namespace Sharks.Gameplay;

/// <summary>Sends a magnet or a shield pick-up in from its own x now and then, while the level's spawner runs.</summary>
public class PowerUpSpawner : Behaviour
{
    public List<Template> PowerUps = new();
    public float minWait = 10f;
    public float maxWait = 18f;
    public float minY = -3f;
    public float maxY = 3.5f;

    private float _wait;

    protected override void OnStart() => _wait = Rng.Range(minWait, maxWait);

    protected override void OnUpdate()
    {
        if (PowerUps.Count == 0) return;
        if (Spaner.instance is { } s && (s.stop || !s.spaner)) return;
        _wait -= Time.DeltaTime;
        if (_wait > 0f) return;
        _wait = Rng.Range(minWait, maxWait);
        var copy = GameObject.Instantiate(PowerUps[Rng.Range(0, PowerUps.Count)]).Transform;
        copy.Position = new Vector3(Transform.Position.X, Rng.Range(minY, maxY), copy.Position.Z);
    }
}
