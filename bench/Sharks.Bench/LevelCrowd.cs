using System.Numerics;
using Reef;
using Reef.Scenes;
using Reef.Storage;
using Sharks.Gameplay;
using Sharks.Level;
using Sharks.Progress;

namespace Sharks.Bench;

/// <summary>
/// The shark level as the level benchmarks play it: a strong shark, a stage that never quite ends, scripted flaps and
/// dives, and a crowd of creatures made from the level's own templates, spread over the visible water and kept there.
/// </summary>
public sealed class LevelCrowd
{
    public const int Size = 100;
    // The visible world is 17.8 units wide and 10 high; creatures that swim out on the left come back on the right.
    private const float HalfWidth = 8.9f;
    private const float HalfHeight = 5f;

    private readonly Runtime _runtime;
    private readonly List<Reef.Data.Template> _templates = new();
    private readonly List<GameObject> _crowd;
    private readonly int _size;
    private readonly Random _rng = new(3);

    /// <summary>The store the level plays against: the Diamond shark near the top level, gems for every save-me.</summary>
    public static MemoryStore Store()
    {
        var store = new MemoryStore();
        // The Diamond shark meets every creature as an equal, so the crowd stays a crowd.
        store.SetInt(StringKeys.Key_Players, 9);
        store.SetInt(StringKeys.Key_Sharks[9], 6);
        store.SetInt(StringKeys.Key_Diamonds, 1_000_000);
        return store;
    }

    /// <summary>Call after the level's first frame: the templates come from its creature list.</summary>
    public LevelCrowd(Runtime runtime, int size = Size)
    {
        _runtime = runtime;
        _size = size;
        _crowd = new List<GameObject>(size);
        foreach (var t in SharkAndFish.instance!.Enemies) _templates.Add(t);
        foreach (var t in SharkAndFish.instance.Sharks) _templates.Add(t);
    }

    /// <summary>Input and crowd for frame <paramref name="i"/>; true when creatures were made.</summary>
    public bool Step(int i)
    {
        // Scripted play: a flap every 24 frames, a short dive now and then.
        var input = _runtime.Input;
        if (i % 24 == 0) input.QueueKey(Reef.Controls.Key.Space, true);
        if (i % 24 == 3) input.QueueKey(Reef.Controls.Key.Space, false);
        if (i % 300 == 150) input.QueueKey(Reef.Controls.Key.Down, true);
        if (i % 300 == 158) input.QueueKey(Reef.Controls.Key.Down, false);

        // The stage never ends, and a bite is always paid off with gems.
        var ui = UIManager.instance!;
        if (ui.levelbar is { } bar) bar.MaxValue = 1_000_000;
        if (ui.issaveme) ui.SaveMeButtonDiamond();

        var made = false;
        _crowd.RemoveAll(static o => o.IsDestroyed || !o.Exists);
        while (_crowd.Count < _size)
        {
            var copy = GameObject.Instantiate(_templates[_rng.Next(_templates.Count)]);
            var p = copy.Transform.Position;
            copy.Transform.Position = new Vector3(_rng.NextSingle() * 17f - 8f, _rng.NextSingle() * 8f - 4f, p.Z);
            _crowd.Add(copy);
            made = true;
        }
        // Creatures that swam past come round again from the right instead of piling up or being made anew.
        foreach (var o in _crowd)
        {
            var p = o.Transform.Position;
            if (p.X < -9.5f) o.Transform.Position = new Vector3(9.5f, p.Y, p.Z);
        }
        return made;
    }

    /// <summary>Crowd members whose centre is inside the visible water.</summary>
    public int OnScreen()
    {
        var n = 0;
        foreach (var o in _crowd)
        {
            var p = o.Transform.Position;
            if (MathF.Abs(p.X) <= HalfWidth && MathF.Abs(p.Y) <= HalfHeight) n++;
        }
        return n;
    }
}
