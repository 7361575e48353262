using System.Reflection;
using Reef.Data;
using Reef.Platform;
using Reef.Scenes;
using Reef.Storage;

namespace Reef.Hosting;

/// <summary>
/// Builds a game from scenes held in memory, for tests, tools and benchmarks: the content library of the engine's
/// components and those of the given assemblies (with templates, if any), the scene list, and the runtime.
/// <code>
/// using var runtime = GameKit.Runtime(GameKit.Content([typeof(MyBehaviour).Assembly]),
///     GameKit.Scenes(("Main", """{ "objects": [ ... ] }""")));
/// runtime.Start();
/// </code>
/// </summary>
public static class GameKit
{
    /// <summary>A content library with the engine's components, those of <paramref name="assemblies"/>, and templates read from text.</summary>
    /// <param name="prepare">what the templates need before they are read (layers, sprite names)</param>
    public static ContentLibrary Content(IEnumerable<Assembly> assemblies, string? templatesJson = null, string templatesFile = "templates/test.json",
        Action<ContentLibrary>? prepare = null)
    {
        var content = new ContentLibrary();
        content.AddComponentTypes(typeof(Runtime).Assembly);
        foreach (var a in assemblies) if (a != typeof(Runtime).Assembly) content.AddComponentTypes(a);
        prepare?.Invoke(content);
        if (templatesJson is not null)
            foreach (var t in SceneFile.ParseTemplates(templatesFile, templatesJson, content)) content.AddTemplate(t);
        return content;
    }

    /// <summary>A scene list of these scenes, in build order.</summary>
    public static SceneList Scenes(params (string Name, string Json)[] scenes)
    {
        var list = new SceneList();
        foreach (var (name, json) in scenes) list.AddText(name, json);
        return list;
    }

    /// <summary>A runtime over the content and scenes; <paramref name="rethrow"/> makes a fault in game code stop the frame (tests).</summary>
    public static Runtime Runtime(ContentLibrary content, SceneList scenes, bool rethrow = false, IKeyValueStore? store = null,
        Settings? settings = null, string contentRoot = ".", int seed = 1) =>
        new(new RuntimeOptions
        {
            Content = content,
            Scenes = scenes,
            RethrowErrors = rethrow,
            Store = store ?? new MemoryStore(),
            Settings = settings ?? new Settings(),
            ContentRoot = contentRoot,
            Seed = seed,
        });
}
