using System.Diagnostics;
using System.Text;

namespace Sharks.EndToEnd;

/// <summary>
/// The real game started as a player would, with its log collected: shark-reef.dll beside the tests, or the program
/// that SHARK_REEF_GAME names (a published folder's, compiled ahead of time).
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _log = new();

    public GameProcess(string? display, params string[] args) : this(display, null, args) { }

    /// <summary>The game on a display of our own, with its cookie when it asks for one.</summary>
    public GameProcess(VirtualDisplay display, params string[] args) : this(display.Name, display.AuthFile, args) { }

    /// <summary>The game on a display of our own with the player's config folder (XDG_CONFIG_HOME) given.</summary>
    public static GameProcess WithConfig(VirtualDisplay display, string configHome, params string[] args) => new(display.Name, display.AuthFile, args, configHome);

    private GameProcess(string? display, string? authFile, string[] args, string? configHome = null)
    {
        var published = Environment.GetEnvironmentVariable("SHARK_REEF_GAME");
        ProcessStartInfo psi;
        if (!string.IsNullOrEmpty(published))
        {
            if (!File.Exists(published)) throw new FileNotFoundException("SHARK_REEF_GAME names no program", published);
            psi = new ProcessStartInfo(published);
        }
        else
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "shark-reef.dll");
            if (!File.Exists(dll)) throw new FileNotFoundException("the game is not built beside the tests", dll);
            psi = new ProcessStartInfo("dotnet");
            psi.ArgumentList.Add(dll);
        }
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The painted art is kept in a cache folder of the tests' own, never in the player's.
        if (Array.IndexOf(args, "--cache-dir") < 0 && Array.IndexOf(args, "--headless") < 0)
        {
            psi.ArgumentList.Add("--cache-dir");
            psi.ArgumentList.Add(SharedCache);
        }
        psi.Environment.Remove("WAYLAND_DISPLAY");
        // The player's own settings are never those of whoever runs the tests: an empty config folder unless given.
        psi.Environment["XDG_CONFIG_HOME"] = configHome ?? EmptyConfig;
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        if (authFile is not null) psi.Environment["XAUTHORITY"] = authFile;
        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_log) _log.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_log) _log.AppendLine(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    private static readonly string EmptyConfig = Directory.CreateTempSubdirectory("shark-reef-e2e-config-").FullName;

    private static readonly string SharedCache = Path.Combine(Path.GetTempPath(), "shark-reef-e2e-art-cache");

    public string Log { get { lock (_log) return _log.ToString(); } }

    public bool HasExited => _process.HasExited;

    /// <summary>Sends the game a POSIX signal (15 SIGTERM, 2 SIGINT), as a logout or Ctrl+C does.</summary>
    public void Signal(int signal)
    {
        var (code, said) = Tools.Run("kill", $"-{signal} {_process.Id}");
        if (code != 0) throw new InvalidOperationException($"kill -{signal} {_process.Id}: {said}");
    }

    /// <summary>Waits until the game has logged a line containing the text (false if it ended or time ran out first).</summary>
    public bool WaitForLog(string text, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (Log.Contains(text, StringComparison.Ordinal)) return true;
            if (_process.HasExited) { _process.WaitForExit(); return Log.Contains(text, StringComparison.Ordinal); }
            Thread.Sleep(25);
        }
        return false;
    }

    /// <summary>Waits for the game to end by itself; returns its exit code.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(true);
            throw new TimeoutException($"the game did not finish in {timeout.TotalSeconds} s; its log:\n{Log}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        // Killed as a crash would end it, and gone before the next start: a game still dying holds its data folder.
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(true);
                _process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
