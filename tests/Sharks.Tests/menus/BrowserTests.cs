/*
 * Checks what the log and the privacy notice say when a web address is opened with and without a
 * working browser. The opener tests run the real SystemBrowser while PATH points to a temporary
 * directory holding at most one shell script, and read the outcome from the captured log. PATH
 * belongs to the whole process, so WithOpener changes it just around the body it is given. The
 * test with a RecordingBrowser needs no script and runs on Windows too.
 */
using Reef.Diagnostics;
using Reef.Platform;

namespace Sharks.Tests.Menus;

/// <summary>Opening an address on a machine without a web browser: one clear log line, and the game goes on.</summary>
public class BrowserTests
{
    /// <summary>
    /// A null script leaves the directory empty, so no opener can be found. The body must do its
    /// waiting inside, because the script and the changed PATH are gone once it returns.
    /// </summary>
    private static void WithOpener(string? script, Action body)
    {
        var dir = Directory.CreateTempSubdirectory("opener").FullName;
        if (script is not null && !OperatingSystem.IsWindows())
        {
            var file = Path.Combine(dir, OperatingSystem.IsMacOS() ? "open" : "xdg-open");
            // The shell is named by its full path and so is found in spite of the changed PATH.
            // The script itself should keep to shell built-ins such as echo and exit, as PATH
            // leads nowhere else.
            File.WriteAllText(file, "#!/bin/sh\n" + script + "\n");
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var path = Environment.GetEnvironmentVariable("PATH");
        Environment.SetEnvironmentVariable("PATH", dir);
        // An assertion that fails in the body throws, and PATH must still be put back or later
        // tests in this process would run without it.
        try { body(); }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The opener's end is reported some time after Open returns, so the log is polled: 200 tries
    /// 25 ms apart, about 5 seconds, before the answer is false.
    /// </summary>
    private static bool WaitFor(LogCapture log, Func<string, bool> line)
    {
        for (var i = 0; i < 200; i++)
        {
            if (log.Infos.Any(line)) return true;
            Thread.Sleep(25);
        }
        return false;
    }

    [OpenerFact]
    public void No_opener_at_all_is_one_clear_line()
    {
        using var log = Log.Capture();
        WithOpener(null, () => new SystemBrowser().Open("https://example.org/privacy"));
        // No wait is needed here: with nothing to start, the line is expected as soon as Open
        // returns.
        Assert.Contains(log.Infos, l => l.StartsWith("No web browser here to open https://example.org/privacy", StringComparison.Ordinal));
        Assert.Empty(log.Errors);
    }

    [OpenerFact]
    public void An_opener_that_finds_no_browser_is_reported_when_it_gives_up()
    {
        using var log = Log.Capture();
        // The script starts properly and then ends with a non-zero code, so the failure can show
        // only after the opener exits.
        WithOpener("echo 'xdg-open: no method available for opening' >&2; exit 3", () =>
        {
            new SystemBrowser().Open("https://example.org/privacy");
            Assert.True(WaitFor(log, l => l.StartsWith("No web browser here to open https://example.org/privacy", StringComparison.Ordinal)));
        });
        Assert.DoesNotContain(log.Infos, l => l.StartsWith("Opened", StringComparison.Ordinal));
    }

    [OpenerFact]
    public void An_opener_that_works_says_nothing_more()
    {
        using var log = Log.Capture();
        WithOpener("exit 0", () =>
        {
            new SystemBrowser().Open("https://example.org/privacy");
            // A line that must not appear cannot be polled for, so the opener gets 300 ms to
            // finish while its script still exists.
            Thread.Sleep(300);
        });
        Assert.Contains("Asked the web browser to open https://example.org/privacy", log.Infos);
        Assert.DoesNotContain(log.Infos, l => l.StartsWith("No web browser", StringComparison.Ordinal));
    }

    [OpenerFact]
    public void The_notice_stays_usable_when_the_policy_cannot_be_opened()
    {
        WithOpener(null, () =>
        {
            using var game = new TestGame(store: new Reef.Storage.MemoryStore(), settings: MenuGame.RealSettings(), browser: new SystemBrowser());
            game.Frames(2);
            game.Click("/Canvas/PrivacyNotice/Box/Policy");
            Assert.Contains(game.Logs.Infos, l => l.StartsWith("No web browser here to open", StringComparison.Ordinal));
            game.Click("/Canvas/PrivacyNotice/Box/Accept");
            // Two seconds cover the 1.5 s the first scene waits once the notice is gone.
            game.Seconds(2);
            Assert.Equal("MainMenu", game.Scene.Name);
        });
    }

    [Fact]
    public void Without_a_browser_the_notice_shows_where_the_policy_is()
    {
        var browser = new RecordingBrowser { Available = false };
        using var game = new TestGame(store: new Reef.Storage.MemoryStore(), settings: MenuGame.RealSettings(), browser: browser);
        game.Frames(2);
        var address = game.Get<Reef.Ui.Label>("/Canvas/PrivacyNotice/Box/Address");
        Assert.Equal("", address.Text);
        game.Click("/Canvas/PrivacyNotice/Box/Policy");
        game.Frames(2);
        // The address is handed to the browser even though it is unavailable, and the label must
        // show that same address.
        var url = Assert.Single(browser.Opened);
        Assert.Equal($"No web browser opened here. The privacy policy is at\n{url}", address.Text);
        Assert.True(game.Shown("/Canvas/PrivacyNotice"));

        browser.Available = true;
        // A second game with an empty store brings the notice up again, now with a browser that
        // answers, so the label must stay empty.
        using var working = new TestGame(store: new Reef.Storage.MemoryStore(), settings: MenuGame.RealSettings(), browser: browser);
        working.Frames(2);
        working.Click("/Canvas/PrivacyNotice/Box/Policy");
        working.Frames(2);
        Assert.Equal("", working.Get<Reef.Ui.Label>("/Canvas/PrivacyNotice/Box/Address").Text);
    }
}

/// <summary>
/// A test that puts a shell script in place of the desktop's opener (xdg-open, or open on a Mac); skipped on Windows,
/// which has neither.
/// </summary>
public sealed class OpenerFactAttribute : FactAttribute
{
    public OpenerFactAttribute()
    {
        // Skip is set in the constructor because the operating system is known only at run time,
        // while an attribute argument must be a constant.
        if (OperatingSystem.IsWindows()) Skip = "stands a shell script in for xdg-open or open, which Windows has not";
    }
}
