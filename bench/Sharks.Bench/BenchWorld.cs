using Reef;
using Reef.Data;
using Reef.Diagnostics;
using Reef.Scenes;
using Sharks.Art;

namespace Sharks.Bench;

/// <summary>
/// A headless runtime over the game's component types and art names, with scene files of the benchmark's own
/// written to a temporary content folder.
/// </summary>
public sealed class BenchWorld : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "reef-bench-" + Guid.NewGuid().ToString("N"));

    public BenchWorld(string sceneJson, string? templatesJson = null)
    {
        Log.ToConsole = false;
        Content = new ContentLibrary();
        Content.AddComponentTypes(typeof(Runtime).Assembly);
        Content.AddComponentTypes(typeof(SharksGame).Assembly);
        Content.AddComponentTypes(typeof(BenchWorld).Assembly);
        new SharkArt().Register(Content);
        if (templatesJson is not null)
            foreach (var t in SceneFile.ParseTemplates("templates/bench.json", templatesJson, Content)) Content.AddTemplate(t);
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "scenes", "Bench.json"), sceneJson);
        var scenes = new SceneList();
        scenes.Add("Bench", "scenes/Bench.json");
        Runtime = new Runtime(new RuntimeOptions { Content = Content, Scenes = scenes, ContentRoot = _root });
        Runtime.Start();
    }

    public ContentLibrary Content { get; }
    public Runtime Runtime { get; }

    public void Dispose()
    {
        Runtime.DestroyEverything();
        Runtime.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>Bytes this thread allocated so far.</summary>
    public static long Allocated => GC.GetAllocatedBytesForCurrentThread();
}
