/*
 * Checks how an X display is looked for before a window opens, without needing one. Check feeds
 * DisplayCheck.Problem a made-up environment and made-up socket answers, and can note which
 * addresses were tried; a null result means no problem. The repeated attempts of RefusedClient are
 * counted through callbacks in the same way. The two attributes at the end skip the tests that
 * depend on the platform.
 */
using Reef.Raylib;

namespace Reef.Tests.Raylib;

public class DisplayCheckTests
{
    private static string? Check(string? display, string? wayland = null, bool unixAnswers = false, bool tcpAnswers = false,
        List<string>? asked = null)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = "/run/user/1000" };
        return DisplayCheck.Problem(n => env.GetValueOrDefault(n),
            path => { asked?.Add(path); return unixAnswers; },
            (host, port) => { asked?.Add($"{host}:{port}"); return tcpAnswers; });
    }

    [UnixFact]
    public void No_display_at_all_is_a_problem_that_names_DISPLAY()
    {
        Assert.Equal("no display: DISPLAY is not set", Check(null));
        Assert.NotNull(Check(""));
    }

    [UnixTheory]
    [InlineData(":0", "/tmp/.X11-unix/X0")]
    [InlineData(":99.0", "/tmp/.X11-unix/X99")]
    [InlineData("unix:3", "/tmp/.X11-unix/X3")]
    [InlineData("remote:10.0", "remote:6010")]
    public void The_display_is_asked_on_its_socket(string display, string expected)
    {
        var asked = new List<string>();
        // With both kinds of socket silent there is a problem, and exactly one address was tried.
        // A local display number picks the socket file, without its screen part: ":99.0" gives
        // X99. A host name means TCP on port 6000 plus the number, so "remote:10.0" gives 6010.
        Assert.NotNull(Check(display, asked: asked));
        Assert.Equal([expected], asked);
        Assert.Null(Check(display, unixAnswers: true, tcpAnswers: true));
    }

    [UnixFact]
    public void A_display_set_but_silent_is_a_problem_that_says_so()
    {
        Assert.Equal("the X display ':7' does not answer", Check(":7"));
        Assert.Equal("DISPLAY 'nonsense' is not a display name like ':0'", Check("nonsense"));
    }

    [UnixFact]
    public void Wayland_alone_is_not_enough_for_a_window_built_for_X()
    {
        // The socket would answer here, so the problem comes from the unset DISPLAY alone.
        Assert.Contains("only WAYLAND_DISPLAY is set", Check(null, "wayland-0", unixAnswers: true));
        Assert.Null(Check(":0", "wayland-0", unixAnswers: true));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(6, false)]
    public void A_display_that_turns_the_game_away_for_a_moment_is_asked_again(int refusals, bool opens)
    {
        var asked = 0;
        var waits = 0;
        var problem = DisplayCheck.RefusedClient(":5", _ => ++asked > refusals, tries: 6, wait: _ => waits++);
        Assert.Equal(opens, problem is null);
        // With 3 refusals the fourth try opens: 4 asked, 3 waits. With 6 refusals the tries run
        // out: 6 asked, 5 waits, as nothing is waited for after the last.
        Assert.Equal(opens ? refusals + 1 : 6, asked);
        Assert.Equal(asked - 1, waits);
        if (!opens) Assert.Equal("the X display ':5' refused the game's connection 6 times", problem);
    }
}

/// <summary>A test of how the window finds its X display, which only Linux and the BSDs have; skipped elsewhere.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) Skip = "X displays are found only on Linux and the BSDs";
    }
}

/// <summary>A table of tests of how the window finds its X display; skipped off Linux and the BSDs.</summary>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) Skip = "X displays are found only on Linux and the BSDs";
    }
}
