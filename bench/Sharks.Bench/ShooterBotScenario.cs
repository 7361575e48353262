using System.Globalization;
using Reef;
using Reef.Controls;
using Reef.Diagnostics;
using Reef.Storage;
using Sharks.Arcade.Shooter;

namespace Sharks.Bench;

/// <summary>
/// "shooter-bot": how long a game of the space shooter lasts for a new player. A scripted player holds fire the whole
/// game and weaves: it flies left or right for a random half second to a second and a half, now and then backs off or
/// moves up, as someone new to it would. Plays one game a seed (up to three minutes) and prints the median, the
/// shortest and the longest game in seconds, the median wave reached and how many games outlived the first wave.
/// The games are played headless as fast as they run; nothing is timed.
///   dotnet run -c Release --project bench/Sharks.Bench -- shooter-bot [SEEDS]
/// </summary>
public static class ShooterBotScenario
{
    public const string Name = "shooter-bot";

    public sealed record Figures(int Seeds, double MedianSeconds, double ShortestSeconds, double LongestSeconds, int MedianWave, int PastFirstWave);

    public static string Run(string[] args)
    {
        var seeds = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 24;
        var f = Measure(seeds);
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"scenario\":\"{Name}\",\"seeds\":{seeds},\"game_s_median\":{f.MedianSeconds:0.0},\"game_s_shortest\":{f.ShortestSeconds:0.0},"
            + $"\"game_s_longest\":{f.LongestSeconds:0.0},\"wave_median\":{f.MedianWave},\"games_past_the_first_wave\":{f.PastFirstWave}}}");
    }

    public static Figures Measure(int seeds)
    {
        Log.ToConsole = false;
        var (content, scenes) = SharksGame.Load(SharksGame.DefaultContentRoot, new Sharks.Art.SharkArt());
        var lengths = new List<double>();
        var waves = new List<int>();
        var pastFirst = 0;
        for (var seed = 1; seed <= seeds; seed++)
        {
            var (seconds, wave) = Play(content, scenes, seed);
            lengths.Add(seconds);
            waves.Add(wave);
            if (wave > 1) pastFirst++;
        }
        lengths.Sort();
        waves.Sort();
        return new Figures(seeds, lengths[lengths.Count / 2], lengths[0], lengths[^1], waves[waves.Count / 2], pastFirst);
    }

    private static (double Seconds, int Wave) Play(Reef.Data.ContentLibrary content, Reef.Scenes.SceneList scenes, int seed)
    {
        ClassState.ResetAll();
        var store = new MemoryStore();
        using var runtime = new Runtime(new RuntimeOptions { Content = content, Scenes = scenes, Store = store, Seed = seed, ContentRoot = SharksGame.DefaultContentRoot });
        runtime.Start("SpaceShooter");
        var random = new Random(seed * 104729);
        const int limit = 60 * 180;
        var input = runtime.Input;
        input.QueueKey(Key.Space, true);
        var game = runtime.FindByPath("GameController")?.GetComponent<Done_GameController>()
            ?? throw new InvalidOperationException("the shooter scene has no GameController");
        Key? side = null, along = null;
        var changeAt = 0;
        for (var frame = 0; frame < limit; frame++)
        {
            if (frame == changeAt)
            {
                if (side is { } s) input.QueueKey(s, false);
                if (along is { } a) input.QueueKey(a, false);
                side = random.Next(3) switch { 0 => Key.Left, 1 => Key.Right, _ => null };
                along = random.Next(6) switch { 0 => Key.Up, 1 => Key.Down, _ => null };
                if (side is { } ns) input.QueueKey(ns, true);
                if (along is { } na) input.QueueKey(na, true);
                changeAt = frame + random.Next(30, 90);
            }
            runtime.Frame();
            if (game.gameOver) return (frame / 60.0, game.wave);
        }
        return (limit / 60.0, game.wave);
    }
}
