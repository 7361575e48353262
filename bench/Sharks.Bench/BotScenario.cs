using System.Globalization;
using Reef;
using Reef.Controls;
using Reef.Diagnostics;
using Reef.Storage;
using Reef.Ui;
using Sharks.Level;
using Sharks.Progress;

namespace Sharks.Bench;

/// <summary>
/// "bot": how the shark level plays for a player who knows nothing. Two scripted players play a minute each on
/// several seeds with a new player's Sand Shark: "random" flaps at random moments (about three times a second) and
/// now and then holds DIVE; "sand" holds DIVE the whole minute and rests on the sand. A bite is revived at once so
/// that the minute goes on; a cleared stage goes on with NEXT. Prints each player's score a minute (coins eaten,
/// banked or not), bites a minute and the median time to the first bite; then the random player's bites a minute
/// with the shark grown to each of the eight stages at the start of its minute (the harder the stage, the more).
/// The two figures the waves are tuned for come last: how many times the coins a minute of resting the flapping
/// player earns (at least 1.5; "inf" when resting earns none), and whether the bites a minute rise from every stage
/// to the next. 24 seeds unless told; the minutes are played headless as fast as they run, and nothing is timed.
/// </summary>
public static class BotScenario
{
    public const string Name = "bot";

    /// <summary>What the two players made of the level: coins and bites a minute, and the random one's bites by stage.</summary>
    public sealed record Figures(int Seeds, Player Random, Player Sand, double[] BitesByStage)
    {
        /// <summary>How many times the coins of resting flapping earns (infinite when resting earns none).</summary>
        public double FlappingOverResting => Sand.CoinsPerMinute > 0 ? Random.CoinsPerMinute / Sand.CoinsPerMinute : double.PositiveInfinity;

        /// <summary>Whether the bites a minute (to two places) rise from every stage to the next.</summary>
        public bool BitesRiseEveryStage
        {
            get
            {
                for (var i = 1; i < BitesByStage.Length; i++) if (BitesByStage[i] <= BitesByStage[i - 1]) return false;
                return true;
            }
        }
    }

    public sealed record Player(double CoinsPerMinute, double BitesPerMinute, double FirstBiteMedian);

    public static string Run(string[] args)
    {
        var seeds = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 24;
        var f = Measure(seeds);
        static string P(string name, Player p) => string.Create(CultureInfo.InvariantCulture,
            $"\"{name}\":{{\"coins_per_minute\":{p.CoinsPerMinute:0.0},\"bites_per_minute\":{p.BitesPerMinute:0.00},\"first_bite_s_median\":{p.FirstBiteMedian:0.0}}}");
        var byStage = string.Join(",", f.BitesByStage.Select(b => b.ToString("0.00", CultureInfo.InvariantCulture)));
        var ratio = double.IsFinite(f.FlappingOverResting) ? f.FlappingOverResting.ToString("0.00", CultureInfo.InvariantCulture) : "\"inf\"";
        return $"{{\"scenario\":\"{Name}\",\"seeds\":{seeds},{P("random", f.Random)},{P("sand", f.Sand)},"
            + $"\"random_bites_per_minute_by_stage\":[{byStage}],\"flapping_coins_over_resting\":{ratio},"
            + $"\"bites_rise_every_stage\":{(f.BitesRiseEveryStage ? "true" : "false")}}}";
    }

    public static Figures Measure(int seeds)
    {
        Log.ToConsole = false;
        var (content, scenes) = SharksGame.Load(SharksGame.DefaultContentRoot, new Sharks.Art.SharkArt());
        var players = new Dictionary<string, Player>();
        foreach (var bot in new[] { "random", "sand" })
        {
            double score = 0, bites = 0;
            var firsts = new List<double>();
            for (var seed = 1; seed <= seeds; seed++)
            {
                var (s, b, first) = Play(content, scenes, bot, seed, 0);
                score += s;
                bites += b;
                firsts.Add(first);
            }
            firsts.Sort();
            players[bot] = new Player(score / seeds, bites / seeds, firsts[firsts.Count / 2]);
        }
        var byStage = new double[8];
        for (var stage = 0; stage < 8; stage++)
        {
            double bites = 0;
            for (var seed = 1; seed <= seeds; seed++) bites += Play(content, scenes, "random", seed, stage).Bites;
            byStage[stage] = Math.Round(bites / seeds, 2, MidpointRounding.AwayFromZero);
        }
        return new Figures(seeds, players["random"], players["sand"], byStage);
    }

    private static (int Score, int Bites, double FirstBite) Play(Reef.Data.ContentLibrary content, Reef.Scenes.SceneList scenes, string bot, int seed, int stage)
    {
        ClassState.ResetAll();
        var store = new MemoryStore();
        store.SetInt("Privacy", 1);
        using var runtime = new Runtime(new RuntimeOptions { Content = content, Scenes = scenes, Store = store, Seed = seed, ContentRoot = SharksGame.DefaultContentRoot });
        runtime.Start("MainLevel");
        var random = new Random(seed * 7919);
        const int minute = 60 * 60;
        var bites = 0;
        var firstBite = 60.0;
        var wasBitten = false;
        var releaseFlapAt = -1;
        var diveUntil = -1;
        for (var frame = 0; frame < minute; frame++)
        {
            if (frame == 1 && stage > 0 && Sharks.Gameplay.sharkblue.instance is { } grown)
            {
                grown.SharkLevel = stage;
                grown.SharkIntializer();
            }
            var ui = UIManager.instance;
            var bitten = ui?.SaveMePanel is { ActiveSelf: true };
            if (bitten && !wasBitten)
            {
                if (bites == 0) firstBite = frame / 60.0;
                bites++;
                ui!.SaveMeButtonFree();
            }
            wasBitten = bitten;
            if (ui?.levelcompletepanel is { ActiveSelf: true } && frame % 30 == 0 && runtime.FindByPath("Canvas/LevelCompletePanel/Card/NextButton")?.GetComponent<Button>() is { } next)
            {
                runtime.Input.QueuePointerPosition(next.ScreenRect.Center);
                runtime.Input.QueuePointerButton(0, true);
                runtime.Frame();
                runtime.Input.QueuePointerButton(0, false);
                frame++;
            }
            if (bot == "sand")
            {
                if (frame == 0) runtime.Input.QueueKey(Key.Down, true);
            }
            else
            {
                if (frame == releaseFlapAt) runtime.Input.QueueKey(Key.Space, false);
                if (releaseFlapAt < frame && random.NextDouble() < 3.0 / 60.0)
                {
                    runtime.Input.QueueKey(Key.Space, true);
                    releaseFlapAt = frame + 2;
                }
                if (diveUntil < frame && random.NextDouble() < 0.4 / 60.0)
                {
                    runtime.Input.QueueKey(Key.Down, true);
                    diveUntil = frame + random.Next(20, 60);
                }
                if (frame == diveUntil) runtime.Input.QueueKey(Key.Down, false);
            }
            runtime.Frame();
        }
        var label = UIManager.instance?.CoinsText?.Text;
        var unbanked = int.TryParse(label, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) ? c : 0;
        return (store.GetInt(StringKeys.Key_Coins, 0) + unbanked, bites, firstBite);
    }
}
