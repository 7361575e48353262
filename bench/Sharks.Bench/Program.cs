// Benchmarks of the engine and the game; scenarios are added beside this file.
switch (args.Length > 0 ? args[0] : "")
{
    case "window": return Sharks.Bench.WindowScenario.Run(args);
    case "window-child": return Sharks.Bench.WindowScenario.RunChild(args);
    default:
        Console.WriteLine("{\"scenarios\":[\"window\"]}");
        return 0;
}
