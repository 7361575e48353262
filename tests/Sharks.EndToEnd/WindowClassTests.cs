/*
 * Checks that the window class the running game reports equals the StartupWMClass line in the
 * desktop install script. The expected name is read from the script, the actual one by asking
 * xdotool for the window and xprop for its class.
 */
namespace Sharks.EndToEnd;

/// <summary>The desktop matches the running window to its menu entry by the window's class.</summary>
public sealed class WindowClassTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shark-reef-e2e-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Trait("Category", "Slow")]
    [WindowFact]
    public void The_windows_class_is_the_one_the_desktop_entry_names()
    {
        // WindowFact looks only for Xvfb and xdotool, so a missing xprop fails the test here
        // instead of skipping it.
        Tools.Require("xprop");
        var script = File.ReadAllLines(Path.Combine(SourceRoot(), "src", "Sharks.App", "dist", "install-desktop.sh"));
        // Single throws unless exactly one line starts with the key; the slice keeps what follows
        // the equals sign.
        var wmClass = script.Single(l => l.StartsWith("StartupWMClass=", StringComparison.Ordinal))["StartupWMClass=".Length..];

        using var display = new VirtualDisplay();
        using var game = new GameProcess(display, "--scene", "MainMenu", "--frames", "240",
            "--data-dir", Path.Combine(_dir, "data"), "--cache-dir", Path.Combine(_dir, "cache"));
        Assert.True(game.WaitForLog("First frame drawn", TimeSpan.FromSeconds(90)), game.Log);
        var (found, ids) = Tools.Run("xdotool", "search --sync --onlyvisible --name \"Shark Reef\"", display.Name, 60000);
        Assert.True(found == 0, ids);
        // The search may print several window ids, one to a line; the first is asked.
        var (_, said) = Tools.Run("xprop", $"-id {ids.Split('\n')[0].Trim()} WM_CLASS", display.Name);
        // WM_CLASS(STRING) = "instance", "class"
        Assert.EndsWith($", \"{wmClass}\"", said.Trim());
        game.WaitForExit(TimeSpan.FromSeconds(60));
    }

    private static string SourceRoot()
    {
        // Climbs from the test binaries' folder until a parent holds Sharks.slnx, so the build
        // output must lie inside the source tree.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Sharks.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the source tree above the tests");
    }
}
