namespace Sharks.EndToEnd;

/// <summary>
/// What a test in the real window needs from the machine: a virtual X server and a tool that clicks. On a
/// developer's desktop without them the test is skipped with the line that installs them; where the tests must run
/// (CI, or REEF_REQUIRE_WINDOW=1) it runs and fails loudly instead.
/// </summary>
public static class WindowTools
{
    public static readonly string[] Needed = ["Xvfb", "xdotool"];

    public static string? SkipReason(params string[] more)
    {
        if (Required) return null;
        var missing = Needed.Concat(more).Where(t => !OnPath(t)).ToArray();
        return missing.Length == 0 ? null
            : $"needs {string.Join(" and ", missing)}: sudo apt-get install xvfb xauth xdotool{string.Concat(more.Select(m => " " + m))} (.ci/run installs them and makes these tests required)";
    }

    private static bool Required =>
        Environment.GetEnvironmentVariable("REEF_REQUIRE_WINDOW") == "1" || string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));
}

/// <summary>A test in the real window under a virtual display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = WindowTools.SkipReason();
}

/// <summary>A table of tests in the real window under a virtual display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowTools.SkipReason();
}

/// <summary>A table of tests in the real window with a window manager (openbox) running on the virtual display.</summary>
public sealed class WindowManagerTheoryAttribute : TheoryAttribute
{
    public WindowManagerTheoryAttribute() => Skip = WindowTools.SkipReason("openbox");
}

/// <summary>A test in the real window with a window manager (openbox) running on the virtual display.</summary>
public sealed class WindowManagerFactAttribute : FactAttribute
{
    public WindowManagerFactAttribute() => Skip = WindowTools.SkipReason("openbox");
}
