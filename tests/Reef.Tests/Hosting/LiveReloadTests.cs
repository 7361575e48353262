/*
 * Takes one running game through a series of good and bad saves in a temporary content folder.
 * Save writes a file, a ContentWatcher on the folder notices it, and PlayUntilReloaded runs frames
 * until TakeChange answers true, then returns the result of ReloadContent. The runtime reads
 * templates again through the ReadTemplates delegate that Game sets up. The steps of the test
 * build on one another: each compares with what the save before it left in the game and on disk.
 */
using Reef.Data;
using Reef.Hosting;
using Reef.Scenes;

namespace Reef.Tests.Hosting;

/// <summary>
/// A designer saves a scene or template file under the running game: the scene is read again in place, and a save
/// with a mistake shows the mistake and keeps the last good version.
/// </summary>
public sealed class LiveReloadTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "reef-live-" + Guid.NewGuid().ToString("N")[..8]);

    public LiveReloadTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "scenes"));
        Directory.CreateDirectory(Path.Combine(_dir, "templates"));
    }

    public void Dispose()
    {
        // A folder that is still in use must not fail a test that has passed, so the leftover is
        // let be.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private void Save(string file, string json) => File.WriteAllText(Path.Combine(_dir, file), json);

    private Runtime Game(ContentLibrary content)
    {
        var scenes = new SceneList();
        scenes.Add("Main", "scenes/Main.json");
        return new Runtime(new RuntimeOptions
        {
            Content = content,
            Scenes = scenes,
            ContentRoot = _dir,
            ReadTemplates = library =>
            {
                // The list is new on each call and is returned only once all files have been
                // parsed, so a bad file hands back no half-read set.
                var list = new List<Template>();
                foreach (var f in Directory.EnumerateFiles(Path.Combine(_dir, "templates"), "*.json"))
                    list.AddRange(SceneFile.ParseTemplates("templates/" + Path.GetFileName(f), File.ReadAllText(f), library));
                return list;
            },
        });
    }

    /// <summary>Plays frames until the watcher has seen the save settle, then reloads as the host does.</summary>
    private static bool PlayUntilReloaded(Runtime game, ContentWatcher watcher)
    {
        // Bounds the wait, so a change that goes unnoticed ends the test instead of hanging it.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < until)
        {
            game.Frame();
            if (watcher.TakeChange()) return game.ReloadContent();
            Thread.Sleep(10);
        }
        // Throws rather than returning false, because false already means that the reload was
        // refused.
        throw new TimeoutException("the save was never seen");
    }

    [Fact]
    public void A_saved_scene_is_read_again_and_a_mistake_keeps_the_last_good_version()
    {
        Save("templates/t.json", """{ "templates": { "Rock": { "tag": "Stone" } } }""");
        Save("scenes/Main.json", """{ "objects": [ { "name": "Sign" }, { "copy": "Rock", "name": "Rock" } ] }""");
        var content = GameKit.Content([typeof(LiveReloadTests).Assembly]);
        using var game = Game(content);
        using var logs = Reef.Diagnostics.Log.Capture();
        // The first scene copies Rock, so its template has to be in the library before Start.
        foreach (var t in SceneFile.ParseTemplates("templates/t.json", File.ReadAllText(Path.Combine(_dir, "templates/t.json")), content)) content.AddTemplate(t);
        game.Start();
        // Set once and read at the very end, to show that stored values outlast all the reloads
        // between.
        game.Store.SetInt("coins", 12);
        // Made after the first files are written, so that the change it reports is one of the
        // saves below.
        using var watcher = new ContentWatcher(_dir);

        Save("scenes/Main.json", """{ "objects": [ { "name": "Board" }, { "copy": "Rock", "name": "Rock" } ] }""");
        Assert.True(PlayUntilReloaded(game, watcher));
        Assert.NotNull(game.FindByPath("Board"));
        Assert.Null(game.FindByPath("Sign"));
        Assert.Null(game.ContentError);

        // Only the template file changes here, yet the object already copied from it has to show
        // the new tag.
        Save("templates/t.json", """{ "templates": { "Rock": { "tag": "Pebble" } } }""");
        Assert.True(PlayUntilReloaded(game, watcher));
        Assert.Equal("Pebble", game.FindByPath("Rock")!.Tag);

        Save("scenes/Main.json", """{ "objects": [ { "name": "Board" }, { "copy": "Boulder", "name": "Rock" } ] }""");
        Assert.False(PlayUntilReloaded(game, watcher));
        Assert.Equal("scenes/Main.json: object 'Rock': no template named 'Boulder'", game.ContentError);
        Assert.Contains(logs.Errors, l => l.Contains("no template named 'Boulder'", StringComparison.Ordinal) && l.EndsWith("(\"Main\" stays as it was)", StringComparison.Ordinal));
        Assert.NotNull(game.FindByPath("Board"));
        Assert.Equal("Pebble", game.FindByPath("Rock")!.Tag);

        // The JSON breaks off in the middle of a value. The scene on disk still names Boulder, but
        // the error expected is the template file's, so templates are read before the scene.
        Save("templates/t.json", """{ "templates": { "Rock": { "tag": """);
        Assert.False(PlayUntilReloaded(game, watcher));
        Assert.StartsWith("templates/t.json: not valid JSON", game.ContentError);
        Assert.Equal("Pebble", game.FindByPath("Rock")!.Tag);
        Assert.True(game.Content.TryGetTemplate("Rock", out _), "the last good templates went with the bad save");

        // Both files need mending, since either one alone would still make the reload fail. The
        // first reload after the two saves must already succeed.
        Save("templates/t.json", """{ "templates": { "Rock": { "tag": "Stone" } } }""");
        Save("scenes/Main.json", """{ "objects": [ { "name": "Board" }, { "copy": "Rock", "name": "Rock" } ] }""");
        Assert.True(PlayUntilReloaded(game, watcher));
        Assert.Null(game.ContentError);
        Assert.Equal("Stone", game.FindByPath("Rock")!.Tag);
        Assert.Equal(12, game.Store.GetInt("coins", 0));
    }
}
