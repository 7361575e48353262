// Benchmarks of the engine and the game, one scenario per run:
//   dotnet run --project bench/Sharks.Bench -c Release -- movers
// Each scenario prints one JSON line with its measurements. Add a scenario with one line below and a file of its own.
using Sharks.Bench;

var scenarios = new Dictionary<string, Func<string[], int>>(StringComparer.Ordinal)
{
    ["movers"] = MoversBench.Run,
    [LevelScenario.Name] = LevelScenario.Run,
    [ArtScenario.Name] = Print(ArtScenario.Run),
    [CopiesScenario.Name] = Print(CopiesScenario.Run),
    [UiScenario.Name] = Print(UiScenario.Run),
    [DrawListScenario.Name] = DrawListScenario.Run,
    [ParticlesScenario.Name] = Print(ParticlesScenario.Run),
    [ShooterScenario.Name] = Print(ShooterScenario.Run),
    [PlatformerScenario.Name] = Print(PlatformerScenario.Run),
    [BotScenario.Name] = Print(BotScenario.Run),
    [ShooterBotScenario.Name] = Print(ShooterBotScenario.Run),
    [RunScenario.Name] = Print(RunScenario.Run),
    [StoreScenario.Name] = Print(StoreScenario.Run),
    // Needs a display: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project bench/Sharks.Bench -c Release -- platformer-window
    ["platformer-window"] = LevelWindowScenario.RunPlatformer,
    // Needs a display: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project bench/Sharks.Bench -c Release -- run-window
    ["run-window"] = LevelWindowScenario.RunRun,
    // Needs a display: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project bench/Sharks.Bench -c Release -- shooter-window
    ["shooter-window"] = LevelWindowScenario.RunShooter,
    // Needs a display: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project bench/Sharks.Bench -c Release -- window 1000
    ["window"] = WindowScenario.Run,
    ["window-child"] = WindowScenario.RunChild,
    // Needs a display: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project bench/Sharks.Bench -c Release -- level-window
    [LevelWindowScenario.Name] = LevelWindowScenario.Run,
    [LevelWindowScenario.ChildName] = LevelWindowScenario.RunChild,
    [CatalogueScenario.Name] = CatalogueScenario.Run,
    // Needs a display: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project bench/Sharks.Bench -c Release -- draw-replay
    [DrawReplayScenario.Name] = DrawReplayScenario.Run,
    // Needs a display: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project bench/Sharks.Bench -c Release -- startup
    [StartupScenario.Name] = StartupScenario.Run,
};

if (args.Length == 0 || !scenarios.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine($"usage: Sharks.Bench <scenario> [options]; scenarios: {string.Join(", ", scenarios.Keys)}");
    return args.Length == 0 ? 0 : 2;
}
return run(args[1..]);

static Func<string[], int> Print(Func<string[], string> scenario) => a =>
{
    Console.WriteLine(scenario(a));
    return 0;
};
