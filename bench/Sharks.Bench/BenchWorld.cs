using Reef;
using Reef.Data;
using Reef.Diagnostics;
using Reef.Hosting;
using Sharks.Art;

namespace Sharks.Bench;

/// <summary>
/// A headless runtime over the game's component types and art names, with a scene of the benchmark's own held in
/// memory.
/// </summary>
public sealed class BenchWorld : IDisposable
{
    public BenchWorld(string sceneJson, string? templatesJson = null)
    {
        Log.ToConsole = false;
        Content = GameKit.Content([typeof(SharksGame).Assembly, typeof(BenchWorld).Assembly], templatesJson, "templates/bench.json",
            prepare: c => new SharkArt().Register(c));
        Runtime = GameKit.Runtime(Content, GameKit.Scenes(("Bench", sceneJson)));
        Runtime.Start();
    }

    public ContentLibrary Content { get; }
    public Runtime Runtime { get; }

    public void Dispose()
    {
        Runtime.DestroyEverything();
        Runtime.Dispose();
    }

    /// <summary>Bytes this thread allocated so far.</summary>
    public static long Allocated => GC.GetAllocatedBytesForCurrentThread();
}
