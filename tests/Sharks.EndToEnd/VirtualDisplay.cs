using System.Diagnostics;

namespace Sharks.EndToEnd;

/// <summary>An Xvfb server of our own on the first free display number, stopped when disposed.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    public VirtualDisplay(int width = 1280, int height = 720)
    {
        Tools.Require("Xvfb");
        for (var n = 91; n < 1000; n++)
        {
            if (InUse(n)) continue;
            // A socket left by a killed server would look like a ready one.
            try { File.Delete($"/tmp/.X11-unix/X{n}"); } catch (IOException) { continue; } catch (UnauthorizedAccessException) { continue; }
            var p = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 {width}x{height}x24 -nolisten tcp -noreset")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var socket = $"/tmp/.X11-unix/X{n}";
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !p.HasExited && !File.Exists(socket)) Thread.Sleep(50);
            if (!p.HasExited && File.Exists(socket))
            {
                _server = p;
                Name = $":{n}";
                return;
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("could not start Xvfb on any display from :91 to :999");
    }

    /// <summary>A display is taken while its lock file names a live process; a lock left by a killed server is not.</summary>
    private static bool InUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return false;
        try
        {
            return int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) && Directory.Exists($"/proc/{pid}");
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    /// <summary>The DISPLAY value, like ":91".</summary>
    public string Name { get; }

    public void Dispose()
    {
        try { if (!_server.HasExited) { _server.Kill(); _server.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}

public static class Tools
{
    public static void Require(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool))) return;
        throw new InvalidOperationException($"the end-to-end tests need '{tool}' (Debian: apt-get install xvfb xauth xdotool); .ci/run installs it");
    }

    /// <summary>Runs a tool to the end; returns its exit code and what it printed.</summary>
    public static (int Code, string Output) Run(string tool, string args, string? display = null, int timeoutMs = 30000)
    {
        var psi = new ProcessStartInfo(tool, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (display is not null) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(); throw new TimeoutException($"{tool} {args} did not finish"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
