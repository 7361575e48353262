using Sharks.Bench;

// Benchmarks of the engine and the game: `Sharks.Bench <scenario> [arguments]` prints one JSON line.
// Without a scenario it lists them. Add a scenario with one line below and a file of its own beside this one.
var scenarios = new Dictionary<string, Func<string[], string>>(StringComparer.Ordinal)
{
    [ArtScenario.Name] = ArtScenario.Run,
    [CopiesScenario.Name] = CopiesScenario.Run,
    [UiScenario.Name] = UiScenario.Run,
};

if (args.Length == 0)
{
    Console.WriteLine($"{{\"scenarios\":[{string.Join(",", scenarios.Keys.Order(StringComparer.Ordinal).Select(k => $"\"{k}\""))}]}}");
    return 0;
}
if (!scenarios.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine($"no scenario '{args[0]}' (there are: {string.Join(", ", scenarios.Keys.Order(StringComparer.Ordinal))})");
    return 2;
}
Console.WriteLine(run(args));
return 0;
