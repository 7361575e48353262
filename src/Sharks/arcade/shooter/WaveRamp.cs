using Reef.Scenes;

namespace Sharks.Arcade.Shooter;

/// <summary>
/// Makes the waves of a <see cref="Done_GameController"/> harder as the game goes on: every <see cref="every"/>
/// seconds a wave holds <see cref="moreHazards"/> more hazards (up to <see cref="maxHazards"/>) and they come
/// <see cref="quicker"/> times as far apart (down to <see cref="minSpawnWait"/>), and the first time it does, the
/// <see cref="laterHazards"/> (the fighters that fire back) join the draw. The game starts easy, with rocks alone to
/// weave through, and is hard within two minutes.
/// </summary>
public class WaveRamp : Behaviour
{
    public float every = 15f;
    public int moreHazards = 2;
    public int maxHazards = 24;
    public float quicker = 0.85f;
    public float minSpawnWait = 0.22f;
    /// <summary>Hazards kept out of the first waves, added to the game's draw at the first step up.</summary>
    public List<Reef.Data.Template> laterHazards = new();

    private Done_GameController? _game;

    protected override void OnStart()
    {
        _game = GetComponent<Done_GameController>();
        if (_game is not null && every > 0f) InvokeRepeating(nameof(Harder), every, every);
    }

    public void Harder()
    {
        if (_game is null || _game.gameOver) return;
        _game.hazardCount = Math.Min(maxHazards, _game.hazardCount + moreHazards);
        _game.spawnWait = MathF.Max(minSpawnWait, _game.spawnWait * quicker);
        if (laterHazards.Count == 0) return;
        _game.hazards.AddRange(laterHazards);
        laterHazards.Clear();
    }
}
