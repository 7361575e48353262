using System.Diagnostics;

namespace Sharks.EndToEnd;

/// <summary>An Xvfb server of our own on the first free display number, stopped when disposed.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    public VirtualDisplay(int width = 1280, int height = 720)
    {
        Tools.Require("Xvfb");
        for (var n = 91; n < 160; n++)
        {
            if (InUse(n)) continue;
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
            // Ready when the lock names our server (it replaces a stale one) and its socket is there.
            while (DateTime.UtcNow < until && !p.HasExited && !(LockPid(n) == p.Id && File.Exists(socket))) Thread.Sleep(50);
            if (!p.HasExited && LockPid(n) == p.Id && File.Exists(socket))
            {
                _server = p;
                Name = $":{n}";
                return;
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("could not start Xvfb on any display from :91 to :159");
    }

    /// <summary>
    /// A display is taken while a live process holds its lock. A lock left by a server that was killed outright names a
    /// process that is gone; Xvfb replaces such a lock itself, so the number is free.
    /// </summary>
    private static bool InUse(int n)
    {
        if (!File.Exists($"/tmp/.X{n}-lock")) return false;
        // A lock that cannot be read yet is being written by a server starting now.
        return LockPid(n) is not { } pid || Directory.Exists($"/proc/{pid}");
    }

    private static int? LockPid(int n)
    {
        try { return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out var pid) ? pid : null; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>The DISPLAY value, like ":91".</summary>
    public string Name { get; }

    public void Dispose()
    {
        // Asked to stop (SIGTERM), the server removes its lock and socket; only a server that will not stop is killed.
        try
        {
            if (!_server.HasExited)
            {
                Tools.Run("kill", $"-TERM {_server.Id}");
                if (!_server.WaitForExit(5000)) { _server.Kill(); _server.WaitForExit(5000); }
            }
        }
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
