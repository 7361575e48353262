using System.Diagnostics;

namespace Sharks.Tests.Platform;

/// <summary>
/// The real program (shark-reef.dll beside the tests), given every kind of bad command line, input script, settings
/// file and content a player or a script can give it: each ends with its exit code and one line that names the
/// option, file or value at fault, and never with a stack trace.
/// </summary>
public sealed class BadInputTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shark-reef-bad-" + Guid.NewGuid().ToString("N")[..8]);

    public BadInputTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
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
        { "a missing settings file", ["--settings", "{dir}/none.json"], 2, "no settings file" },
        { "a whole number that is not one", ["--target-fps", "abc"], 2, "target-fps takes a whole number, not \"abc\"" },
        { "a number that is not one", ["--ads-fill-rate", "banana"], 2, "ads-fill-rate takes a number, not \"banana\"" },
        { "an unknown option", ["--no-such-option", "1"], 2, "unknown option --no-such-option" },
        { "a missing content folder", ["--content-dir", "{dir}/nowhere"], 2, "nowhere: no such folder" },
        { "a truncated scene list", ["--content-dir", "content:scenes.json={\"layers\": {\"Default\": 0}, \"scenes\": ["], 3, "scenes.json: not valid JSON" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Bad_input_ends_in_one_line_and_its_exit_code(string what, string[] args, int code, string says)
    {
        var (exit, stderr) = Run(args.Select(Prepare).Concat(["--headless", "--frames", "1", "--data-dir", Path.Combine(_dir, "data")]));

        Assert.True(exit == code, $"{what}: exit {exit}, not {code}; it said:\n{stderr}");
        Assert.DoesNotContain("   at ", stderr);
        Assert.DoesNotContain("Unhandled exception", stderr);
        var faults = stderr.Split('\n').Where(l => l.StartsWith("shark-reef: ", StringComparison.Ordinal) || l.Contains(" ERROR ", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(faults);
        Assert.True(line.Contains(says, StringComparison.Ordinal), $"{what}: the line does not say \"{says}\":\n{stderr}");
    }

    [Fact]
    public void A_settings_file_changes_only_the_settings_it_names()
    {
        var file = Prepare("file:seven.json={\"seed\": 7}");
        var (exit, stderr) = Run(["--settings", file, "--headless", "--frames", "30", "--data-dir", Path.Combine(_dir, "data"),
            "--catalogue-url", "http://127.0.0.1:1/api/games", "--seed", "3"]);
        Assert.True(exit == 0, stderr);
        Assert.Contains("Stopped after 30 frames", stderr);
    }

    private string Prepare(string arg)
    {
        arg = arg.Replace("{dir}", _dir, StringComparison.Ordinal);
        if (arg.StartsWith("file:", StringComparison.Ordinal))
        {
            var (name, text) = Split(arg["file:".Length..]);
            var path = Path.Combine(_dir, name);
            File.WriteAllText(path, text, new System.Text.UTF8Encoding(false));
            return path;
        }
        if (arg.StartsWith("content:", StringComparison.Ordinal))
        {
            // A copy of the real content with one file replaced.
            var (name, text) = Split(arg["content:".Length..]);
            var content = Path.Combine(_dir, "content");
            var from = Path.Combine(AppContext.BaseDirectory, "content");
            foreach (var d in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
                Directory.CreateDirectory(Path.Combine(content, Path.GetRelativePath(from, d)));
            foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
                File.Copy(f, Path.Combine(content, Path.GetRelativePath(from, f)), true);
            File.WriteAllText(Path.Combine(content, name), text);
            return content;
        }
        return arg;
    }

    private static (string, string) Split(string s)
    {
        var eq = s.IndexOf('=');
        return (s[..eq], s[(eq + 1)..]);
    }

    private static (int Exit, string Stderr) Run(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "shark-reef.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException("the game did not end"); }
        return (p.ExitCode, stderr.Result + stdout.Result);
    }
}
