// Benchmarks of the engine and the game; scenarios are added beside this file.
Console.WriteLine("{\"scenarios\":[]}");
