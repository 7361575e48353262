// Benchmarks of the engine and the game. The first argument names the scenario; the rest go to it.
// Each scenario prints one line of JSON with its timings.
using Sharks.Bench;

var scenarios = new Dictionary<string, Func<string[], string>>
{
    [ArtScenario.Name] = ArtScenario.Run,
};

if (args.Length == 0 || !scenarios.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine($"usage: Sharks.Bench <scenario> [options]; scenarios: {string.Join(", ", scenarios.Keys)}");
    return args.Length == 0 ? 0 : 2;
}
Console.WriteLine(run(args));
return 0;
