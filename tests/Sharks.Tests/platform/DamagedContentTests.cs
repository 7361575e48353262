/*
 * Copies the game's content to a temporary folder, spoils the copy and runs the program on it as a
 * child process. Damage applies the start-up cases by name and AddObject slips a bad object into a
 * scene; Run then returns exit code and output, which Faults and NoStackTrace sift. The damage
 * must be done before the start, except in the --watch test, which edits a scene while the game
 * runs and so handles its process itself. The attribute at the end skips the file permission test
 * where it would prove nothing.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Sharks.Tests.Platform;

/// <summary>
/// The real program (shark-reef.dll beside the tests) given damaged copies of its content folder: at start each
/// mistake ends in exit 3 and one line naming the file and what is wrong; a damaged scene reached during play is
/// reported the same way and the game stays in the scene it is in. Never a stack trace.
/// </summary>
public sealed class DamagedContentTests : IDisposable
{
    /// <summary>
    /// Each case has an instance of its own, hence a folder of its own, so one case's damage cannot
    /// reach another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shark-reef-damaged-" + Guid.NewGuid().ToString("N")[..8]);
    /// <summary>
    /// The spoiled copy, never the content beside the tests, which other tests read as well.
    /// </summary>
    private string Content => Path.Combine(_dir, "content");

    public DamagedContentTests()
    {
        var from = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var d in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(Content, Path.GetRelativePath(from, d)));
        // No overwriting is asked for, since the folder is new; a file already there would throw
        // and show that two cases share a folder.
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(Content, Path.GetRelativePath(from, f)));
    }

    public void Dispose()
    {
        // Deleting can also be refused for lack of permission. Neither failure says anything about
        // the program, so both are passed over.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public static TheoryData<string, string> AtStart() => new()
    {
        { "a scene-list entry whose file is null", "scene \"Start\": \"file\" must name a file of the content folder, not null" },
        { "a layer number past 31", "layer \"Deep\" is 40; layers are numbered 0 to 31" },
        { "an object's layer number past 31", "scenes/Start.json: object 'AdsObject', field 'layer': 40 is no layer" },
        { "an empty scenes list", "\"scenes\" is empty" },
        { "a template file that is a dangling link", "templates/ghost.json: cannot read the file: it is not there (a link to nothing)" },
        { "a folder in a template file's place", "templates/folder.json: cannot read the file: a folder stands in its place" },
        { "a scene file that is a dangling link", "scenes/Start.json: cannot read the file: it is not there (a link to nothing)" },
        { "a folder in a scene file's place", "scenes/Start.json: cannot read the file: a folder stands in its place" },
        { "a scene file that is /dev/zero", "scenes/Start.json: larger than 8 MB" },
        { "two scene-list entries with one name", "scene \"MainMenu\": two scenes of the list have this name (build indices 2 and 19)" },
        { "a scene-list entry outside the content folder", "scene \"Passwords\": \"../../../../etc/passwd\" lies outside the content folder" },
        { "a template that copies itself, used only by a spawner", "template 'Loop' copies itself (Loop → Loop)" },
        { "templates that copy the next one twice, 27 deep", "more than the 100000 a scene or copy may hold" },
    };

    /// <summary>
    /// The damage column is both the label and the key that Damage looks up, so its wording must
    /// match a case there letter for letter.
    /// </summary>
    [Theory, MemberData(nameof(AtStart))]
    public void Damaged_content_at_start_is_one_line_and_exit_3(string damage, string says)
    {
        Damage(damage);
        var (exit, output) = Run("--headless", "--frames", "30");

        Assert.True(exit == 3, $"{damage}: exit {exit}, not 3; it said:\n{output}");
        NoStackTrace(output);
        // One mistake must give one line; a second message caused by the first would fail here.
        var line = Assert.Single(Faults(output));
        Assert.True(line.Contains(says, StringComparison.Ordinal), $"{damage}: the line does not say \"{says}\":\n{output}");
    }

    [NotRootFact]
    public void A_template_file_without_read_permission_is_one_line_and_exit_3()
    {
        var file = Path.Combine(Content, "templates", "ads.json");
        // The file keeps its place but loses every permission bit, so it can be listed and not
        // opened. The check for Windows is needed because the call is not supported there.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, UnixFileMode.None);
        var (exit, output) = Run("--headless", "--frames", "30");

        Assert.Equal(3, exit);
        NoStackTrace(output);
        Assert.Contains("templates/ads.json: cannot read the file: no permission", Assert.Single(Faults(output)));
    }

    [Fact]
    public void The_content_check_lists_every_mistake_and_exits_3()
    {
        // Three separate mistakes in three files show that the check goes on after the first: one
        // in a template and one in each of two scenes.
        Damage("a template that copies itself, used only by a spawner");
        AddObject(Path.Combine(Content, "scenes", "MainMenu.json"), """{ "copy": "NoSuchTemplate", "name": "Ghost" }""");
        AddObject(Path.Combine(Content, "scenes", "pausemenu.json"), """{ "name": "Tint", "components": [ { "type": "SpriteRenderer", "Color": "#GGGGGG" } ] }""");
        var (exit, output) = Run("--check-content", Content);

        Assert.True(exit == 3, $"exit {exit}, not 3; it said:\n{output}");
        NoStackTrace(output);
        Assert.Contains("template 'Loop' copies itself (Loop → Loop)", output);
        Assert.Contains("scenes/MainMenu.json: object 'Ghost': no template named 'NoSuchTemplate'", output);
        Assert.Contains("scenes/pausemenu.json: object 'Tint', component 'SpriteRenderer', field 'Color'", output);
        // The count must be exactly the three made here, so a mistake reported twice, or one in
        // the untouched content, would fail too.
        Assert.Contains("3 mistakes in", output);
    }

    [Fact]
    public void The_content_check_of_the_game_itself_finds_nothing()
    {
        // The copy is left undamaged, so this also shows that copying alone brings in no mistake
        // the other tests might take for theirs.
        var (exit, output) = Run("--check-content", Content);
        Assert.True(exit == 0, output);
        Assert.Matches(@"\d+ scenes and \d+ templates read, no mistakes", output);
    }

    public static TheoryData<string, string> InPlay() => new()
    {
        { "a copy of a missing template", "scenes/MainMenu.json: object 'Ghost': no template named 'NoSuchTemplate' (staying in \"loading1\")" },
        { "a colour #GGGGGG", "scenes/MainMenu.json: object 'Ghost', component 'SpriteRenderer', field 'Color': " },
        { "a file that is not JSON", "scenes/MainMenu.json: not valid JSON" },
        { "a scene file that is a dangling link", "scenes/MainMenu.json: cannot read the file: it is not there" },
    };

    /// <summary>The loading screen opens the main menu after a few seconds; the menu's file is the damaged one.</summary>
    [Theory, MemberData(nameof(InPlay))]
    public void A_damaged_scene_reached_in_play_leaves_the_game_where_it_is(string damage, string says)
    {
        var menu = Path.Combine(Content, "scenes", "MainMenu.json");
        // The names are those of InPlay. Only the main menu's file is touched, so the game can
        // start and load "loading1" before it meets the damage.
        switch (damage)
        {
            case "a copy of a missing template": AddObject(menu, """{ "copy": "NoSuchTemplate", "name": "Ghost" }"""); break;
            case "a colour #GGGGGG": AddObject(menu, """{ "name": "Ghost", "components": [ { "type": "SpriteRenderer", "Color": "#GGGGGG" } ] }"""); break;
            case "a file that is not JSON": File.WriteAllText(menu, "{ \"scene\": \"MainMenu\", "); break;
            // The real file has to go first, as a link cannot be made where a file stands; its
            // target is never created.
            case "a scene file that is a dangling link": File.Delete(menu); File.CreateSymbolicLink(menu, Path.Combine(_dir, "gone.json")); break;
        }
        // 420 frames must be long enough for the loading screen to ask for the menu, or no fault
        // would be logged.
        var (exit, output) = Run("--headless", "--scene", "loading1", "--frames", "420");

        // Exit 1 sets an error during play apart from exit 3 for content refused at the start. The
        // full frame count below shows that the game played on after the error.
        Assert.True(exit == 1, $"{damage}: exit {exit}, not 1 (an error during play); it said:\n{output}");
        NoStackTrace(output);
        Assert.Contains("Stopped after 420 frames", output);
        Assert.DoesNotContain("Scene \"MainMenu\" loaded", output);
        // Any line will do, unlike at the start, so more than one fault may be logged here.
        Assert.True(Faults(output).Any(l => l.Contains(says, StringComparison.Ordinal)), $"{damage}: no line says \"{says}\":\n{output}");
    }

    /// <summary>The real program with --watch: a save reloads the scene, a bad save is reported and the scene stays.</summary>
    [Fact]
    public void With_watch_a_saved_scene_reloads_and_a_bad_save_keeps_the_scene()
    {
        // Run waits for the program to end, but here it has to stay alive while its files change.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "shark-reef.dll"));
        // At 60 frames a second this many frames would last about 19 days, so the game does not
        // end by itself during the test and is killed at the end.
        foreach (var a in new[] { "--headless", "--watch", "--scene", "pausemenu", "--frames", "100000000", "--target-fps", "60",
                     "--content-dir", Content, "--data-dir", Path.Combine(_dir, "data") })
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        // Both handlers below run on other threads while Saw reads, and StringBuilder is not made
        // for that, so those uses are locked.
        var log = new System.Text.StringBuilder();
        using var p = Process.Start(psi)!;
        // Data is null once, when the stream closes, and is not a line.
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (log) log.AppendLine(e.Data); };
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (log) log.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        // Polls the whole log every 20 milliseconds, for up to 20 seconds or until the process
        // ends. It looks from the beginning each time, so a line logged before the call counts
        // too; each awaited text must therefore be one that no earlier step could have logged.
        bool Saw(string text)
        {
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
            while (DateTime.UtcNow < until && !p.HasExited)
            {
                lock (log) if (log.ToString().Contains(text, StringComparison.Ordinal)) return true;
                Thread.Sleep(20);
            }
            // One last look catches a line that came in after the previous poll or just before the
            // process ended.
            lock (log) return log.ToString().Contains(text, StringComparison.Ordinal);
        }
        try
        {
            // The watch and the first load must both be reported before the file is touched, or
            // the save could come too early to be seen as a change.
            Assert.True(Saw("Watching "), log.ToString());
            Assert.True(Saw("Scene \"pausemenu\" loaded"), log.ToString());
            var scene = Path.Combine(Content, "scenes", "pausemenu.json");
            AddObject(scene, """{ "name": "Added" }""");
            Assert.True(Saw("Scene \"pausemenu\" read again from its files"), log.ToString());
            // Added to the file that already holds "Added", so the only thing wrong with this save
            // is the missing template.
            AddObject(scene, """{ "copy": "NoSuchTemplate", "name": "Ghost" }""");
            Assert.True(Saw("scenes/pausemenu.json: object 'Ghost': no template named 'NoSuchTemplate' (\"pausemenu\" stays as it was)"), log.ToString());
            Assert.False(p.HasExited, log.ToString());
            NoStackTrace(log.ToString());
        }
        finally
        {
            // Also reached when an assertion fails, so no game is left running and holding files
            // that Dispose wants to delete.
            if (!p.HasExited) p.Kill(true);
        }
    }

    /// <summary>
    /// Spoils the copied content in the one way the name asks for; several cases leave a file
    /// missing or replaced, so it is meant to be called before the program starts.
    /// </summary>
    private void Damage(string damage)
    {
        var list = Path.Combine(Content, "scenes.json");
        var scenes = Path.Combine(Content, "scenes");
        var templates = Path.Combine(Content, "templates");
        switch (damage)
        {
            case "a scene-list entry whose file is null":
                // Assigning null keeps the key and writes a JSON null, which is not the same as
                // leaving "file" out.
                EditJson(list, j => j["scenes"]![0]!["file"] = null);
                break;
            case "a layer number past 31":
                EditJson(list, j => j["layers"]!["Deep"] = 40);
                break;
            case "an object's layer number past 31":
                // Changes the first object of the scene, which the expected message names as
                // 'AdsObject'.
                EditJson(Path.Combine(scenes, "Start.json"), j => j["objects"]![0]!["layer"] = 40);
                break;
            case "an empty scenes list":
                EditJson(list, j => j["scenes"] = new JsonArray());
                break;
            case "a template file that is a dangling link":
                // The target is never made; a link can be created without one. No scene file is
                // touched here, so the fault has to come from reading the templates folder.
                File.CreateSymbolicLink(Path.Combine(templates, "ghost.json"), Path.Combine(_dir, "nowhere.json"));
                break;
            case "a folder in a template file's place":
                Directory.CreateDirectory(Path.Combine(templates, "folder.json"));
                break;
            case "a scene file that is a dangling link":
                File.Delete(Path.Combine(scenes, "Start.json"));
                File.CreateSymbolicLink(Path.Combine(scenes, "Start.json"), Path.Combine(_dir, "nowhere.json"));
                break;
            case "a folder in a scene file's place":
                File.Delete(Path.Combine(scenes, "Start.json"));
                Directory.CreateDirectory(Path.Combine(scenes, "Start.json"));
                break;
            case "a scene file that is /dev/zero":
                File.Delete(Path.Combine(scenes, "Start.json"));
                // /dev/zero never ends, so the program can report "larger than 8 MB" only by
                // stopping at its limit and not by reading to the end.
                File.CreateSymbolicLink(Path.Combine(scenes, "Start.json"), "/dev/zero");
                break;
            case "two scene-list entries with one name":
                // The new entry goes to the end of the list. The expected indices 2 and 19
                // therefore rest on the real list having 19 entries, numbered 0 to 18, with
                // MainMenu at 2; adding a scene to the game changes the second number.
                EditJson(list, j => j["scenes"]!.AsArray().Add(new JsonObject { ["name"] = "MainMenu", ["file"] = "scenes/MainMenu.json" }));
                break;
            case "a scene-list entry outside the content folder":
                EditJson(list, j => j["scenes"]!.AsArray().Add(new JsonObject { ["name"] = "Passwords", ["file"] = "../../../../etc/passwd" }));
                break;
            case "a template that copies itself, used only by a spawner":
                // The template holds a copy of itself as a child, so expanding it would never end;
                // the message shows the circle as Loop → Loop.
                File.WriteAllText(Path.Combine(templates, "loop.json"), """{ "templates": { "Loop": { "children": [ { "copy": "Loop" } ] } } }""");
                break;
            case "templates that copy the next one twice, 27 deep":
                // T0 is a single empty object and each later template holds two copies of the one
                // before, so T1 makes 3 objects, T2 makes 7 and Ti makes 2^(i+1) - 1. T16 with
                // 131071 is the first past the limit of 100000, and T26 would need over 134
                // million. The file stays small and has no circle, so only a count can catch it.
                var doubling = new JsonObject { ["T0"] = new JsonObject() };
                for (var i = 1; i < 27; i++)
                    doubling[$"T{i}"] = JsonNode.Parse($$"""{ "children": [ { "copy": "T{{i - 1}}", "name": "A" }, { "copy": "T{{i - 1}}", "name": "B" } ] }""");
                File.WriteAllText(Path.Combine(templates, "doubling.json"), new JsonObject { ["templates"] = doubling }.ToJsonString());
                break;
            // A misspelt name throws instead of testing undamaged content.
            default: throw new ArgumentException(damage);
        }
    }

    /// <summary>
    /// Parses the file, lets the caller change the tree in place and writes it back. Comments are
    /// skipped in reading because the parser rejects them by default; they and the layout are lost
    /// in the rewritten copy.
    /// </summary>
    private static void EditJson(string file, Action<JsonNode> edit)
    {
        var json = JsonNode.Parse(File.ReadAllText(file), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        edit(json);
        File.WriteAllText(file, json.ToJsonString());
    }

    /// <summary>
    /// Appends to the scene's "objects", so the indices of those already there do not move. The
    /// text is parsed anew on each call, as a JsonNode can belong to only one parent.
    /// </summary>
    private static void AddObject(string sceneFile, string objectJson) =>
        EditJson(sceneFile, j => j["objects"]!.AsArray().Add(JsonNode.Parse(objectJson)));

    private static void NoStackTrace(string output)
    {
        Assert.DoesNotContain("   at ", output);
        Assert.DoesNotContain("Unhandled exception", output);
    }

    /// <summary>
    /// Picks out the lines that report a fault: those starting with the program's name and those
    /// the log marks ERROR. Ordinary log lines are left out, so callers can count what remains.
    /// </summary>
    private static List<string> Faults(string output) =>
        output.Split('\n').Where(l => l.StartsWith("shark-reef: ", StringComparison.Ordinal) || l.Contains(" ERROR ", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Adds the damaged copy and a data folder of the test's own to whatever the caller passes, so
    /// no caller can run on the real content by forgetting them.
    /// </summary>
    private (int Exit, string Output) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "shark-reef.dll"));
        foreach (var a in args.Concat(["--content-dir", Content, "--data-dir", Path.Combine(_dir, "data")])) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        // Reading begins before the wait, so that a long log cannot fill a pipe and stall the
        // child.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException("the game did not end"); }
        // Error output comes first and ordinary output after it; Result waits until each stream
        // has been read to its end.
        return (p.ExitCode, stderr.Result + stdout.Result);
    }
}

/// <summary>A test of file permissions: skipped for root, who may read every file whatever its mode.</summary>
public sealed class NotRootFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit reports a test as skipped, with this text as the reason, once Skip is set; left null,
    /// the test runs like any other Fact.
    /// </summary>
    public NotRootFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "file modes are a Unix thing";
        else if (Environment.UserName == "root") Skip = "running as root, who may read a file of any mode";
    }
}
