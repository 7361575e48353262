/*
 * Runs the real install-desktop.sh through sh and the built program through dotnet, then checks
 * the exit codes, the output and the files they leave behind. Each test gets its own temporary
 * folder, and a home folder inside it stands in for the user's, so nothing lands in the real one.
 * The two tests that install first lay out a game folder: script and description copied from the
 * source tree that SourceRoot finds, plus a link to the built program. Sh and Tool run the child
 * processes and return the exit code with standard output followed by standard error.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Sharks.Art;

namespace Sharks.Tests.Platform;

/// <summary>
/// What the desktop validators need: skipped with the line that installs them on a developer's machine, required where
/// the tests must run (CI, or REEF_REQUIRE_DESKTOP_TOOLS=1).
/// </summary>
public sealed class DesktopToolsFactAttribute : FactAttribute
{
    /// <summary>
    /// xunit skips a test whose Skip is set, so leaving it null means the test runs.
    /// </summary>
    public DesktopToolsFactAttribute()
    {
        // Returning before the search leaves Skip null even when a tool is absent, so there the
        // test fails at starting the tool instead of being passed over.
        if (Environment.GetEnvironmentVariable("REEF_REQUIRE_DESKTOP_TOOLS") == "1"
            || string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)) return;
        // Looks for each tool as a file in the folders of PATH. Empty entries are dropped, and an
        // unset PATH counts as both tools missing.
        var missing = new[] { "desktop-file-validate", "appstreamcli" }
            .Where(t => !(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, t)))).ToArray();
        if (missing.Length > 0) Skip = $"needs {string.Join(" and ", missing)}: sudo apt-get install desktop-file-utils appstream (.ci/run installs them)";
    }
}

/// <summary>The game as a desktop installs it: its icons, its description and the desktop entry the published folder's script writes.</summary>
public sealed class InstallTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test case, so every case, each theory row included,
    /// starts with an empty folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("shark-reef-install-").FullName;

    /// <summary>
    /// The recursive delete removes the link to the program in the game folder, not the built
    /// program it points to.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_icon_is_a_rounded_tile_of_sea_with_clear_corners()
    {
        foreach (var size in new[] { 64, AppIcon.Size })
        {
            var rgba = AppIcon.Paint(size);
            Assert.Equal(size * size * 4, rgba.Length);
            // Pixels are stored row by row, four bytes each with alpha last. At size 64 the centre
            // (32, 32) is at (32 * 64 + 32) * 4 + 3 = 8323 of 16384 bytes.
            byte Alpha(int x, int y) => rgba[(y * size + x) * 4 + 3];
            // The corners show the desktop through (the tile's soft shadow barely touches them).
            Assert.True(Alpha(0, 0) < 8 && Alpha(size - 1, 0) < 8, $"corner alpha {Alpha(0, 0)}");
            Assert.Equal(255, Alpha(size / 2, size / 2));
            // Near the top edge, at row 6 of 64, the middle column must already be fully opaque,
            // so the tile has to fill its square almost to the edge.
            Assert.Equal(255, Alpha(size / 2, size / 10));
        }
    }

    [Fact]
    public void The_desktop_entry_starts_the_game_from_its_folder_and_shows_its_icon()
    {
        // A game folder with a space in its name, as a player might unpack it.
        var game = Path.Combine(_dir, "My Games");
        Directory.CreateDirectory(game);
        var script = Path.Combine(game, "install-desktop.sh");
        File.Copy(Path.Combine(SourceRoot(), "src", "Sharks.App", "dist", "install-desktop.sh"), script);
        File.Copy(Path.Combine(SourceRoot(), "src", "Sharks.App", "dist", "shark-reef.metainfo.xml"), Path.Combine(game, "shark-reef.metainfo.xml"));
        File.CreateSymbolicLink(Path.Combine(game, "shark-reef"), Path.Combine(AppContext.BaseDirectory, "shark-reef"));
        var home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);

        var (code, output) = Sh(home, script);
        Assert.True(code == 0, output);
        var entry = File.ReadAllLines(Path.Combine(home, ".local", "share", "applications", "shark-reef.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        Assert.Contains("Name=Shark Reef", entry);
        // The quotes matter: without them the space in "My Games" would split the path into a
        // command and an argument.
        Assert.Contains($"Exec=\"{game}/shark-reef\"", entry);
        Assert.Contains("Icon=shark-reef", entry);
        Assert.Contains(entry, l => l.StartsWith("Categories=Game;", StringComparison.Ordinal));
        Assert.Contains("StartupWMClass=Shark Reef", entry);
        foreach (var size in IconSizes)
        {
            var icon = File.ReadAllBytes(Path.Combine(home, ".local", "share", "icons", "hicolor", $"{size}x{size}", "apps", "shark-reef.png"));
            // A PNG has an 8-byte signature, then the first chunk's 4-byte length and 4-byte type,
            // so the width is at byte 16 and the height at 20, both big-endian.
            Assert.Equal((size, size), (BinaryPrimitives.ReadInt32BigEndian(icon.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(icon.AsSpan(20))));
        }
        Assert.Contains("<id>com.sharkreef.game</id>", File.ReadAllText(Path.Combine(home, ".local", "share", "metainfo", "shark-reef.metainfo.xml")));

        (code, output) = Sh(home, script, "--remove");
        Assert.True(code == 0, output);
        Assert.False(File.Exists(Path.Combine(home, ".local", "share", "applications", "shark-reef.desktop")));
        // It says what it took out: the entry, the description and every icon.
        Assert.Equal(2 + IconSizes.Length, output.Split('\n').Count(l => l.StartsWith("Removed ", StringComparison.Ordinal)));
        // GetFiles throws if the folder is gone, so removal must leave the share folder itself in
        // place. Only files are searched for, so empty folders may stay.
        Assert.Empty(Directory.GetFiles(Path.Combine(home, ".local", "share"), "shark-reef*", SearchOption.AllDirectories));
        (code, output) = Sh(home, script, "--remove");
        // Removing twice is no error: the second run still exits with 0.
        Assert.True(code == 0, output);
        Assert.Contains("Nothing to remove", output);
    }

    /// <summary>
    /// Used both to find the installed icons and to count the removal lines, 2 + 9 = 11, so it must
    /// change together with the sizes the script installs.
    /// </summary>
    private static readonly int[] IconSizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    [Theory]
    [InlineData("--help", 0, "usage: install-desktop.sh")]
    [InlineData("-h", 0, "usage: install-desktop.sh")]
    [InlineData("--remvoe", 2, "install-desktop.sh: unknown argument '--remvoe'; try --help")]
    [InlineData("install", 2, "install-desktop.sh: unknown argument 'install'; try --help")]
    public void The_installer_answers_help_and_refuses_what_it_does_not_know(string arg, int exit, string says)
    {
        var script = Path.Combine(_dir, "install-desktop.sh");
        File.Copy(Path.Combine(SourceRoot(), "src", "Sharks.App", "dist", "install-desktop.sh"), script);
        var home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        var (code, output) = Sh(home, script, arg);
        Assert.True(code == exit, output);
        // Standard output comes first in the text, so a refusal written to standard error matches
        // only if nothing was printed before it.
        Assert.StartsWith(says, output, StringComparison.Ordinal);
        // No .local folder shows that help and a mistyped option such as --remvoe end before
        // anything is installed.
        Assert.False(Directory.Exists(Path.Combine(home, ".local")));
    }

    [DesktopToolsFact]
    public void The_installed_entry_and_description_pass_the_desktops_own_validators()
    {
        var game = Path.Combine(_dir, "game");
        Directory.CreateDirectory(game);
        var script = Path.Combine(game, "install-desktop.sh");
        File.Copy(Path.Combine(SourceRoot(), "src", "Sharks.App", "dist", "install-desktop.sh"), script);
        File.Copy(Path.Combine(SourceRoot(), "src", "Sharks.App", "dist", "shark-reef.metainfo.xml"), Path.Combine(game, "shark-reef.metainfo.xml"));
        File.CreateSymbolicLink(Path.Combine(game, "shark-reef"), Path.Combine(AppContext.BaseDirectory, "shark-reef"));
        var home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        var (code, output) = Sh(home, script);
        Assert.True(code == 0, output);

        var share = Path.Combine(home, ".local", "share");
        (code, output) = Tool("desktop-file-validate", Path.Combine(share, "applications", "shark-reef.desktop"));
        // Exit code 0 is not enough here: any remark the validator prints fails the test too.
        Assert.True(code == 0 && output.Trim().Length == 0, output);
        (code, output) = Tool("appstreamcli", "validate", "--no-net", Path.Combine(share, "metainfo", "shark-reef.metainfo.xml"));
        Assert.True(code == 0, output);
        // The description names the build's version among its releases.
        var version = typeof(Sharks.App.CommandLine).Assembly.GetName().Version!;
        Assert.Contains($"<release version=\"{version.Major}.{version.Minor}.{version.Build}\"", File.ReadAllText(Path.Combine(share, "metainfo", "shark-reef.metainfo.xml")));
    }

    private static (int Code, string Output) Tool(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard output is drained in the background while standard error is read, because a
        // child blocks once a pipe nobody reads is full.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output.Result + error);
    }

    [Fact]
    public void An_icon_that_cannot_be_written_is_one_line_and_exit_code_2()
    {
        // A plain file in the place of a folder makes the write fail for any user, root included,
        // which a read-only folder would not.
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "shark-reef.dll"));
        psi.ArgumentList.Add("--write-icon");
        psi.ArgumentList.Add(Path.Combine(blocker, "icon.png"));
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(2, p.ExitCode);
        // One line only, so an unhandled exception with its stack trace would fail here.
        Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("shark-reef: cannot write the icon", stderr, StringComparison.Ordinal);
    }

    private static (int Code, string Output) Sh(string home, params string[] args)
    {
        var psi = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = home;
        // A value inherited from the developer's session would take the place of .local/share
        // under HOME and send the files outside the test's folder.
        psi.Environment.Remove("XDG_DATA_HOME");
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException("the script did not end"); }
        return (p.ExitCode, output.Result + error);
    }

    /// <summary>
    /// Climbs from the test's output folder to the nearest one holding Sharks.slnx, so these tests
    /// must run from a build inside the source tree; otherwise it throws at the root.
    /// </summary>
    private static string SourceRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Sharks.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the source tree above the tests");
    }
}
