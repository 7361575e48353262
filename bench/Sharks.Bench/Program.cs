// Benchmarks of the engine and the game; scenarios are added beside this file.
using Sharks.Bench;

if (args.Length > 0 && args[0] == LevelScenario.Name) return LevelScenario.Run(args);
Console.WriteLine("{\"scenarios\":[\"" + LevelScenario.Name + "\"]}");
return 0;
