using System.Diagnostics;
using System.Text;

namespace Sharks.Tests.Platform;

/// <summary>
/// Two copies of the real program (two clicks on the menu entry) on one data folder: the second says so in one line
/// and ends with exit code 5, the first one's progress stays whole, and a copy that was killed does not keep later
/// ones out.
/// </summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shark-reef-lock-" + Guid.NewGuid().ToString("N")[..8]);
    private string Data => Path.Combine(_dir, "data");

    public DataFolderTests() => Directory.CreateDirectory(Data);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "shark-reef.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        return Process.Start(psi)!;
    }

    private static (int Exit, string Said) Finish(Process p)
    {
        var said = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException("the game did not end"); }
        return (p.ExitCode, said.Result);
    }

    /// <summary>Reads standard error until a line holding the text (the game is then running).</summary>
    private static void WaitFor(Process p, string text, StringBuilder log)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until)
        {
            var line = p.StandardError.ReadLine();
            if (line is null) break;
            log.AppendLine(line);
            if (line.Contains(text, StringComparison.Ordinal)) return;
        }
        Assert.Fail($"the first copy never said \"{text}\":\n{log}");
    }

    [Fact]
    public void A_second_copy_on_one_data_folder_is_refused_in_one_line_and_a_killed_copy_does_not_block_the_next()
    {
        File.WriteAllText(Path.Combine(Data, "progress.json"), "{ \"ints\": { \"cointotal\": 435 }, \"floats\": {} }");
        using var first = Start("--headless", "--data-dir", Data);
        var log = new StringBuilder();
        try
        {
            WaitFor(first, "Scene \"Start\" loaded", log);

            using var second = Start("--headless", "--frames", "60", "--data-dir", Data);
            var (exit, said) = Finish(second);
            Assert.True(exit == 5, $"the second copy exited with {exit}:\n{said}");
            var line = Assert.Single(said.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal($"shark-reef: another copy of the game (process {first.Id}) is using the data folder {Data}; close it first, or give this one --data-dir DIR", line);
            Assert.False(first.HasExited);
        }
        finally
        {
            // Killed as a crash or a power cut would: nothing of it is let go by hand.
            first.Kill(true);
            first.WaitForExit();
        }

        using var third = Start("--headless", "--frames", "60", "--data-dir", Data);
        var (code, output) = Finish(third);
        Assert.True(code == 0, $"the copy after the killed one exited with {code}:\n{output}");
        Assert.Contains("\"cointotal\": 435", File.ReadAllText(Path.Combine(Data, "progress.json")));
    }
}
