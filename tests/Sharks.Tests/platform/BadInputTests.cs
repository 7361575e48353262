/*
 * Starts the game as a child process with bad arguments and judges it by its exit code and its
 * output. The two tables hold the cases; Prepare turns each argument's "file:", "big:", "user:" or
 * "content:" prefix into a real file or folder, and Run starts the program and gathers what it
 * says. A few tests check good command lines the same way, and one calls the settings loader
 * directly. Files, logs and settings of a case all lie under one temporary folder, which the
 * constructor makes and Dispose removes.
 */
using System.Diagnostics;

namespace Sharks.Tests.Platform;

/// <summary>
/// The real program (shark-reef.dll beside the tests), given every kind of bad command line, input script, settings
/// file and content a player or a script can give it: each ends with its exit code and one line that names the
/// option, file or value at fault, and never with a stack trace.
/// </summary>
public sealed class BadInputTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each gets its own folder; eight hex digits of a
    /// new GUID keep cases that run side by side apart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shark-reef-bad-" + Guid.NewGuid().ToString("N")[..8]);

    public BadInputTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still in use makes the delete throw an IOException; a folder left behind in the
        // temporary directory is no reason to fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // {dir} stands for the test's folder; a "file:NAME=TEXT" argument is written there first and replaced by its path.
    public static TheoryData<string, string[], int, string> Cases() => new()
    {
        { "a scene number past the list", ["--scene", "999"], 2, "--scene '999'" },
        { "a scene name not in the list", ["--scene", "nosuch"], 2, "--scene 'nosuch'" },
        { "a negative scene number", ["--scene", "-1"], 2, "--scene '-1'" },
        { "an empty scene", ["--scene", ""], 2, "--scene ''" },
        { "a missing input script", ["--input", "{dir}/none.txt"], 2, "none.txt: no such file" },
        { "an unknown event", ["--input", "file:s.txt=1.0 jump space"], 2, "s.txt, line 1: unknown event 'jump'" },
        { "a bad time", ["--input", "file:s.txt=# warm up\nsoon tap space"], 2, "s.txt, line 2: 'soon' is not a time" },
        { "a time of NaN", ["--input", "file:s.txt=NaN tap space"], 2, "s.txt, line 1: 'NaN' is not a time" },
        { "an unknown key", ["--input", "file:s.txt=1.0 tap nokey"], 2, "s.txt, line 1: 'nokey' is not a key name" },
        { "a click with one coordinate", ["--input", "file:s.txt=1.0 click 10"], 2, "s.txt, line 1: missing a value" },
        { "a truncated settings file", ["--settings", "file:t.json={\"seed\": 7"], 2, "t.json: not valid JSON" },
        { "an empty settings file", ["--settings", "file:t.json="], 2, "t.json: not valid JSON" },
        { "a binary settings file", ["--settings", "file:t.json=\u0001\u0002\u00ff\u0000"], 2, "t.json: not valid JSON" },
        { "a settings file that is no object", ["--settings", "file:t.json=[1, 2]"], 2, "t.json: settings are one JSON object" },
        { "an unknown setting in a file", ["--settings", "file:t.json={\"seeds\": 7}"], 2, "t.json: unknown setting \"seeds\"" },
        { "a setting of the wrong type in a file", ["--settings", "file:t.json={\"seed\": \"abc\"}"], 2, "t.json: seed takes a whole number, not \"abc\"" },
        { "a missing settings file", ["--settings", "{dir}/none.json"], 2, "--settings " },
        { "a whole number that is not one", ["--target-fps", "abc"], 2, "--target-fps takes a whole number 0 to 1000, not \"abc\"; try --help" },
        { "a number that is not one", ["--ads-fill-rate", "banana"], 2, "--ads-fill-rate takes a number 0 to 1, not \"banana\"" },
        { "an unknown option with its value after =", ["--no-such-option=1"], 2, "unknown option --no-such-option; try --help" },
        { "a stray argument", ["frames"], 2, "unexpected argument 'frames'; try --help" },
        { "a seed that is not a number", ["--seed=many"], 2, "--seed takes a whole number, not \"many\"; try --help" },
        { "an input script that never ends", ["--input", "/dev/zero"], 2, "--input /dev/zero: it reads on past its own size" },
        { "a settings file that never ends", ["--settings", "/dev/zero"], 2, "/dev/zero: it reads on past its own size" },
        { "a settings file too large to be one", ["--settings", "big:t.json"], 2, "t.json: it is larger than 1 MB" },
        { "a script that sets the data folder", ["--input", "file:s.txt=seed 3\nset data-dir /tmp/elsewhere\n1.0 tap space"], 2, "s.txt, line 2: set data-dir: where the game keeps its files" },
        { "a script that sets the catalogue", ["--input", "file:s.txt=set catalogue-url http://evil.example/api/games"], 2, "s.txt, line 1: set catalogue-url: where the game keeps its files" },
        { "a script that sets an unknown setting", ["--input", "file:s.txt=set data-folder /tmp"], 2, "s.txt, line 1: unknown setting \"data-folder\"" },
        { "an unknown option", ["--no-such-option", "1"], 2, "unknown option --no-such-option" },
        { "a missing content folder", ["--content-dir", "{dir}/nowhere"], 2, "nowhere: no such folder" },
        { "a truncated scene list", ["--content-dir", "content:scenes.json={\"layers\": {\"Default\": 0}, \"scenes\": ["], 3, "scenes.json: not valid JSON" },
    };

    /// <summary>Values outside what a setting takes, from each place a setting can come from: one line naming the place.</summary>
    public static TheoryData<string, string[], string> BadValues() => new()
    {
        { "file", ["--settings", "file:t.json={\"master-volume\": 7}"], "t.json: master-volume takes a number 0 to 1, not \"7\"" },
        { "file", ["--settings", "file:t.json={\"window-width\": -100000}"], "t.json: window-width takes a whole number 320 to 16384, not \"-100000\"" },
        { "file", ["--settings", "file:t.json={\"ads-load-failure\": \"sometimes\"}"], "t.json: ads-load-failure takes one of \"\", network, never, not \"sometimes\"" },
        { "user file", ["user:{\"target-fps\": -1}"], "shark-reef/settings.json: target-fps takes a whole number 0 to 1000, not \"-1\"" },
        { "command line", ["--master-volume", "7"], "--master-volume takes a number 0 to 1, not \"7\"" },
        { "command line", ["--target-fps=-1"], "--target-fps takes a whole number 0 to 1000, not \"-1\"" },
        { "command line", ["--catalogue-timeout", "1e30"], "--catalogue-timeout takes a number 0.1 to 600, not \"1e30\"" },
        { "script", ["--input", "file:s.txt=set master-volume 7"], "s.txt, line 1: master-volume takes a number 0 to 1, not \"7\"" },
        { "script", ["--input", "file:s.txt=# recorded\nset window-height 0"], "s.txt, line 2: window-height takes a whole number 180 to 16384, not \"0\"" },
    };

    [Theory, MemberData(nameof(BadValues))]
    public void A_value_out_of_range_is_named_with_where_it_came_from(string source, string[] args, string says)
    {
        // Select is lazy, so Prepare writes its files while Run fills the argument list, before
        // the process starts. One headless frame is asked for, so that a value let through would
        // end the run soon and show up as a wrong exit code.
        var (exit, stderr) = Run(args.Select(Prepare).Concat(["--headless", "--frames", "1", "--data-dir", Path.Combine(_dir, "data")]));
        Assert.True(exit == 2, $"{source}: exit {exit}, not 2; it said:\n{stderr}");
        // Single fails on no match as well as on two, which holds the program to one fault line.
        // Both forms count: a message starting with the program's name and a log line marked
        // ERROR.
        var line = Assert.Single(stderr.Split('\n'), l => l.StartsWith("shark-reef: ", StringComparison.Ordinal) || l.Contains(" ERROR ", StringComparison.Ordinal));
        Assert.True(line.Contains(says, StringComparison.Ordinal), $"{source}: the line does not say \"{says}\":\n{stderr}");
    }

    [Fact]
    public void Version_and_help_answer_and_exit_0()
    {
        var (exit, output) = Run(["--version"]);
        Assert.Equal(0, exit);
        var version = output.Trim();
        // The pattern is tied to the start only, so 1.2.3 passes and so does 1.2.3 with a suffix.
        Assert.Matches(@"^\d+\.\d+\.\d+", version);
        (exit, output) = Run(["--help"]);
        Assert.Equal(0, exit);
        foreach (var option in new[] { "--headless", "--scene", "--frames", "--input", "--data-dir", "--settings", "--master-volume", "--bind.Jump", "Exit codes:" })
            Assert.Contains(option, output);
        // The log's first line names the same build.
        var (_, log) = Run(["--headless", "--frames", "1", "--data-dir", Path.Combine(_dir, "data")]);
        // The version printed first is looked for in the log of a separate run, so the two have to
        // agree word for word.
        Assert.Contains($"Shark Reef {version} starting", log);
    }

    [Fact]
    public void An_option_takes_its_value_after_a_space_or_after_an_equals_sign()
    {
        // Both forms are mixed in one command line: "--seed" takes the next argument, the other
        // options with values carry theirs after the equals sign. The scene, the frame count and
        // the log file below show that those values arrived.
        var (exit, log) = Run(["--headless", "--scene=MainLevel", "--frames=30", "--seed", "4", "--data-dir=" + Path.Combine(_dir, "data")]);
        Assert.True(exit == 0, log);
        Assert.Contains("Scene \"MainLevel\" loaded", log);
        Assert.Contains("Stopped after 30 frames", log);
        Assert.True(File.Exists(Path.Combine(_dir, "data", "logs", "sharks.log")));
    }

    [Fact]
    public void A_missing_settings_file_beside_the_program_is_named_as_such()
    {
        // The constructor leaves the folder empty, so this path is sure to be missing. The loader
        // is called in this process because the program started by Run has its own settings file
        // beside it.
        var e = Assert.Throws<Sharks.App.CommandLineException>(() => Sharks.App.AppSettings.LoadDefaults(Path.Combine(_dir, "settings.json")));
        Assert.Contains($"no settings.json beside the program ({Path.Combine(_dir, "settings.json")})", e.Message);
    }

    /// <summary>
    /// Shares its steps with the test of values out of range, but the exit code comes from the row:
    /// 2 for a bad option, script or settings file, 3 for the damaged scene list.
    /// </summary>
    [Theory, MemberData(nameof(Cases))]
    public void Bad_input_ends_in_one_line_and_its_exit_code(string what, string[] args, int code, string says)
    {
        var (exit, stderr) = Run(args.Select(Prepare).Concat(["--headless", "--frames", "1", "--data-dir", Path.Combine(_dir, "data")]));

        Assert.True(exit == code, $"{what}: exit {exit}, not {code}; it said:\n{stderr}");
        // .NET starts each stack frame line with "   at " and reports an uncaught exception with
        // the second text, so either one means a fault escaped the program's own handling.
        Assert.DoesNotContain("   at ", stderr);
        Assert.DoesNotContain("Unhandled exception", stderr);
        var faults = stderr.Split('\n').Where(l => l.StartsWith("shark-reef: ", StringComparison.Ordinal) || l.Contains(" ERROR ", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(faults);
        Assert.True(line.Contains(says, StringComparison.Ordinal), $"{what}: the line does not say \"{says}\":\n{stderr}");
    }

    [Fact]
    public void A_settings_file_changes_only_the_settings_it_names()
    {
        // The file names one setting only, so the run can reach its 30 frames only if the others
        // keep usable values. The command line then gives the seed again, which must not clash
        // with the file.
        var file = Prepare("file:seven.json={\"seed\": 7}");
        // The catalogue address is on the local machine, so the test does not depend on an outside
        // server.
        var (exit, stderr) = Run(["--settings", file, "--headless", "--frames", "30", "--data-dir", Path.Combine(_dir, "data"),
            "--catalogue-url", "http://127.0.0.1:1/api/games", "--seed", "3"]);
        Assert.True(exit == 0, stderr);
        Assert.Contains("Stopped after 30 frames", stderr);
    }

    /// <summary>
    /// Gives back exactly one argument for each it is given, and writes whatever file that argument
    /// needs on the way. An argument without a known prefix passes through with only {dir}
    /// replaced.
    /// </summary>
    private string Prepare(string arg)
    {
        // This comes before the prefixes are looked at, so {dir} works inside a file's text too.
        // "{dir}/none.txt" becomes a path in the test's folder where nothing was written.
        arg = arg.Replace("{dir}", _dir, StringComparison.Ordinal);
        if (arg.StartsWith("file:", StringComparison.Ordinal))
        {
            // "file:s.txt=1.0 click 10" writes "1.0 click 10" to s.txt in the test's folder, and
            // the program is given that file's full path.
            var (name, text) = Split(arg["file:".Length..]);
            var path = Path.Combine(_dir, name);
            // No byte order mark is written, so the file begins with the case's own first
            // character and an empty text gives a file of zero bytes.
            File.WriteAllText(path, text, new System.Text.UTF8Encoding(false));
            return path;
        }
        if (arg.StartsWith("big:", StringComparison.Ordinal))
        {
            var path = Path.Combine(_dir, arg["big:".Length..]);
            // Two million characters and more put the file past the 1 MB the case expects as the
            // limit. The text is well-formed JSON, so the complaint has to be about its size and
            // not its syntax.
            File.WriteAllText(path, "{\"seed\": 1, \"x\": \"" + new string('x', 2 * 1024 * 1024) + "\"}");
            return path;
        }
        if (arg.StartsWith("user:", StringComparison.Ordinal))
        {
            // The player's own settings file, in the config folder the tests give the game.
            var folder = Path.Combine(_dir, "config", "shark-reef");
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "settings.json"), arg["user:".Length..]);
            // The file is found by its place and not by an option, yet the argument still has to
            // become something. "--headless" does no harm, as the callers add it anyway.
            return "--headless";
        }
        if (arg.StartsWith("content:", StringComparison.Ordinal))
        {
            // A copy of the real content with one file replaced.
            var (name, text) = Split(arg["content:".Length..]);
            var content = Path.Combine(_dir, "content");
            var from = Path.Combine(AppContext.BaseDirectory, "content");
            // Folders come first because File.Copy does not make them; the relative path keeps the
            // tree the same below the new root.
            foreach (var d in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
                Directory.CreateDirectory(Path.Combine(content, Path.GetRelativePath(from, d)));
            foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
                File.Copy(f, Path.Combine(content, Path.GetRelativePath(from, f)), true);
            // Written after the copy, or the real file would replace the damaged one.
            File.WriteAllText(Path.Combine(content, name), text);
            return content;
        }
        return arg;
    }

    private static (string, string) Split(string s)
    {
        // Only the first equals sign divides, so later ones stay in the text. "t.json=" gives an
        // empty text, and an argument with no sign at all would throw here.
        var eq = s.IndexOf('=');
        return (s[..eq], s[(eq + 1)..]);
    }

    /// <summary>
    /// Returns the exit code and both streams joined, error output first, so the text is not in
    /// order of time. The --version and --help answers are therefore found whichever stream they
    /// are written to.
    /// </summary>
    private (int Exit, string Stderr) Run(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "shark-reef.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Without DISPLAY the child cannot find the X11 screen of whoever runs the tests.
        psi.Environment.Remove("DISPLAY");
        // The player's own settings and logs are the test's, never those of whoever runs the tests.
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(_dir, "config");
        // The config folder set above must stay the one Prepare writes "user:" files under, or
        // those cases would test nothing.
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(_dir, "state");
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills one pipe while nobody reads it
        // would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // After 60 seconds the child and its own children are killed, so a hang becomes a failed
        // test instead of a stuck run.
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException("the game did not end"); }
        return (p.ExitCode, stderr.Result + stdout.Result);
    }
}
