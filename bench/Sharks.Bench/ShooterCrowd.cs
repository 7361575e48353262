using System.Numerics;
using Reef;
using Reef.Physics;
using Reef.Scenes;
using Sharks.Arcade.Shooter;

namespace Sharks.Bench;

/// <summary>
/// The shooter benchmarks' crowd: the waves stop; rocks drift in the right half of the play area and bolts in the
/// left half, and every frame one more bolt flies up at the game's own speed into the rocks from below, so that a
/// rock is shot down, blows up and scores about every frame (sixty a second). Between frames the crowd is topped up:
/// a rock for each one shot down and a bolt for each one whose four seconds ran out, drifting where it appears. The ship weaves and fires over the bolts' side, where no
/// rock comes.
/// </summary>
public sealed class ShooterCrowd
{
    private readonly Reef.Data.Template _rock, _bolt;
    private readonly List<GameObject> _rocks = new(), _bolts = new(), _justMade = new();
    private readonly int _hazards, _boltCount;
    private readonly Random _rng = new(3);
    private readonly Done_GameController _game;

    public ShooterCrowd(Runtime runtime, int hazards, int bolts)
    {
        _hazards = hazards;
        _boltCount = bolts;
        _game = runtime.FindByPath("GameController")!.GetComponent<Done_GameController>()!;
        _game.StopAllCoroutines();
        _rock = runtime.Content.GetTemplate("Asteroid");
        _bolt = runtime.Content.GetTemplate("PlayerBolt");
        runtime.FindByPath("Player")!.Transform.Position = new Vector3(-6, 0, -5);
        for (var i = 0; i < hazards; i++) _rocks.Add(Drifting(_rock, 1.5f, 13f));
        for (var i = 0; i < bolts; i++) _bolts.Add(Drifting(_bolt, -13f, -1.5f));
    }

    /// <summary>The game's score so far: every rock shot down adds to it.</summary>
    public int Score => _game.score;

    /// <summary>Between frames: the rocks made in the last one slow to a drift, the lost ones come again, one bolt flies.</summary>
    public void Keep()
    {
        // Slowed once their movers have set them going, in their first frame.
        foreach (var o in _justMade)
            if (o.Exists && o.GetComponent<Rigidbody3D>() is { } b) b.Velocity = new Vector3(0, 0, ((float)_rng.NextDouble() - 0.5f) * 0.02f);
        _justMade.Clear();
        _rocks.RemoveAll(static o => !o.Exists);
        while (_rocks.Count < _hazards) _rocks.Add(Drifting(_rock, 1.5f, 13f));
        _bolts.RemoveAll(static o => !o.Exists);
        while (_bolts.Count < _boltCount) _bolts.Add(Drifting(_bolt, -13f, -1.5f));
        GameObject.Instantiate(_bolt, new Vector3(1.5f + (float)_rng.NextDouble() * 11.5f, 0, -8f), Vector3.Zero);
    }

    private GameObject Drifting(Reef.Data.Template t, float xMin, float xMax)
    {
        var o = GameObject.Instantiate(t, new Vector3(xMin + (float)_rng.NextDouble() * (xMax - xMin), 0, -7 + (float)_rng.NextDouble() * 16), Vector3.Zero);
        _justMade.Add(o);
        return o;
    }
}
