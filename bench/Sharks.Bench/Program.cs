// Benchmarks of the engine and the game, one scenario per run:
//   dotnet run --project bench/Sharks.Bench -c Release -- movers
// Each scenario prints one JSON line with its measurements.
using Sharks.Bench;

var scenarios = new Dictionary<string, Func<string[], int>>(StringComparer.Ordinal)
{
    ["movers"] = MoversBench.Run,
    [LevelScenario.Name] = LevelScenario.Run,
    [ArtScenario.Name] = ArtScenario.Start,
    // Needs a display: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project bench/Sharks.Bench -c Release -- window 1000
    ["window"] = WindowScenario.Run,
    ["window-child"] = WindowScenario.RunChild,
};

if (args.Length == 0 || !scenarios.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine($"usage: Sharks.Bench <scenario> [options]; scenarios: {string.Join(", ", scenarios.Keys)}");
    return 2;
}
return run(args[1..]);
