using System.Numerics;
using Reef.Scenes;
using Reef.Storage;
using Reef.Ui;
using Sharks.Gameplay;
using Sharks.Level;
using Sharks.Progress;

namespace Sharks.Tests.Level;

/// <summary>The real shark level scene, headless, with shortcuts to its controller, shark and panels.</summary>
public sealed class LevelGame : IDisposable
{
    public LevelGame(MemoryStore? store = null, int seed = 1, Action<LevelGame>? beforeFirstFrame = null)
    {
        ResetClassState();
        Game = new TestGame("MainLevel", store, seed);
        beforeFirstFrame?.Invoke(this);
        Game.Frames(1);
    }

    public TestGame Game { get; }
    public MemoryStore Store => Game.Store;
    public UIManager Ui => UIManager.instance ?? throw new Xunit.Sdk.XunitException("no level controller");
    public sharkblue Shark => sharkblue.instance ?? throw new Xunit.Sdk.XunitException("no player shark");
    public PauseManager Pause => PauseManager.instance ?? throw new Xunit.Sdk.XunitException("no pause manager");
    public Slider EnergyBar => Game.Get<Slider>("Canvas/Hud/Growth/Energy");
    public Label Coins => Game.Get<Label>("Canvas/Hud/Coins/Text");
    public GameObject Panel(string name) => Game.Object("Canvas/" + name);

    public int StoredCoins => Store.GetInt(StringKeys.Key_Coins, 0);
    public int StoredGems => Store.GetInt(StringKeys.Key_Diamonds, 0);

    public void Frames(int n = 1) => Game.Frames(n);
    public void Seconds(float s) => Game.Seconds(s);
    public void Click(string path) => Game.Click("Canvas/" + path);

    /// <summary>The scene's creatures of one template (copies are named after it).</summary>
    public List<GameObject> Copies(string template)
    {
        var list = new List<GameObject>();
        foreach (var r in Game.Scene.RootObjects)
            if (r.Name == template + "(Clone)" && !r.IsDestroyed) list.Add(r);
        return list;
    }

    /// <summary>Makes a copy of a template at a world position, as the spawner would.</summary>
    public GameObject Place(string template, Vector3 position)
    {
        var t = Game.Runtime.Content.GetTemplate(template);
        var copy = GameObject.Instantiate(t);
        copy.Transform.Position = position;
        return copy;
    }

    /// <summary>Stops the spawners so that a test has the sea to itself.</summary>
    public void QuietSea()
    {
        if (Spaner.instance is { } s) s.stop = true;
        foreach (var p in Game.Scene.RootObjects)
            if (p.GetComponent<PowerUpSpawner>() is { } ps) ps.Enabled = false;
    }

    /// <summary>Class-level flags outlive scenes (and tests); each test starts from a fresh app.</summary>
    public static void ResetClassState() => ClassState.ResetAll();

    public void Dispose() => Game.Dispose();
}
