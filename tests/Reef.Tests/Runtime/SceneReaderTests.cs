using Reef.Data;
using Reef.Diagnostics;
using Reef.Hosting;
using Reef.Scenes;

namespace Reef.Tests;

/// <summary>
/// The first scene read ahead on a worker while the window opens: the runtime loads it as it was read, and a scene
/// with a mistake is still reported by its load.
/// </summary>
public sealed class SceneReaderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "reef-reader-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly LogCapture _logs;

    public SceneReaderTests()
    {
        Log.ToConsole = false;
        _logs = Log.Capture();
        Directory.CreateDirectory(Path.Combine(_dir, "scenes"));
    }

    public void Dispose()
    {
        _logs.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private (ContentLibrary Content, SceneList Scenes) Content()
    {
        File.WriteAllText(Path.Combine(_dir, "scenes", "Main.json"), TestEngine.Scene("""{ "name": "Reef", "components": [ { "type": "Counter" } ] }"""));
        File.WriteAllText(Path.Combine(_dir, "scenes", "Broken.json"), """{ "objects": [ { "copy": "Nowhere" } ] }""");
        var scenes = new SceneList();
        scenes.Add("Main", "scenes/Main.json");
        scenes.Add("Broken", "scenes/Broken.json");
        return (GameKit.Content([typeof(TestEngine).Assembly]), scenes);
    }

    private Reef.Runtime Game(ContentLibrary content, SceneList scenes, SceneReader? reader) => new(new RuntimeOptions
    {
        Content = content,
        Scenes = scenes,
        ContentRoot = _dir,
        RethrowErrors = true,
        Reader = reader,
    });

    [Fact]
    public void A_scene_read_ahead_is_loaded_as_it_was_read_not_read_again()
    {
        var (content, scenes) = Content();
        var reader = new SceneReader(content, scenes, _dir);
        reader.ReadAhead(0);
        // The file changes after it was read: the load takes what was read.
        File.WriteAllText(Path.Combine(_dir, "scenes", "Main.json"), "{ not a scene");
        using var game = Game(content, scenes, reader);
        game.Start("Main");
        Assert.NotNull(game.FindByPath("Reef"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(9)]
    public void Reading_ahead_a_scene_that_cannot_be_read_leaves_the_mistake_to_its_load(int index)
    {
        var (content, scenes) = Content();
        var reader = new SceneReader(content, scenes, _dir);
        reader.ReadAhead(index);
        using var game = Game(content, scenes, reader);
        var e = Assert.Throws<SceneDataException>(() => game.Start("Broken"));
        Assert.Contains("scenes/Broken.json", e.Message);
        // The scenes that can be read still load through the same reader.
        game.Start("Main");
        Assert.NotNull(game.FindByPath("Reef"));
    }

    [Fact]
    public void A_reader_of_another_content_or_scene_list_is_refused()
    {
        var (content, scenes) = Content();
        var (otherContent, otherScenes) = Content();
        Assert.Throws<ArgumentException>(() => Game(content, scenes, new SceneReader(otherContent, scenes, _dir)));
        Assert.Throws<ArgumentException>(() => Game(content, scenes, new SceneReader(content, otherScenes, _dir)));
    }
}
