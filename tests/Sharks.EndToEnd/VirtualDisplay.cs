using System.Diagnostics;

namespace Sharks.EndToEnd;

/// <summary>An Xvfb server of our own on a display number it picks itself, stopped when disposed.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    /// <param name="resetWhenEmpty">
    /// serve as xvfb-run's server does: clients need its cookie (<see cref="AuthFile"/>), and it resets itself whenever
    /// its last client leaves, rereading the cookie (a moment in which it turns clients away)
    /// </param>
    public VirtualDisplay(int width = 1280, int height = 720, bool resetWhenEmpty = false)
    {
        Tools.Require("Xvfb");
        var auth = "";
        if (resetWhenEmpty)
        {
            AuthFile = Path.Combine(Path.GetTempPath(), "shark-reef-xauth-" + Guid.NewGuid().ToString("N")[..8]);
            File.WriteAllBytes(AuthFile, WildCookie());
            auth = $" -auth {AuthFile}";
        }
        // The server takes the first free display under its own lock and prints its number once it accepts clients:
        // tests starting displays side by side can never be handed the same one.
        var p = Process.Start(new ProcessStartInfo("Xvfb", $"-displayfd 1 -screen 0 {width}x{height}x24 -nolisten tcp{(resetWhenEmpty ? auth : " -noreset")}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(line.Result?.Trim(), out var n))
        {
            try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
            p.Dispose();
            throw new InvalidOperationException("Xvfb did not say which display it opened within 10 s");
        }
        _server = p;
        Name = $":{n}";
    }

    /// <summary>The DISPLAY value, like ":91".</summary>
    public string Name { get; }

    /// <summary>The cookie file clients must give as XAUTHORITY, when the server asks for one.</summary>
    public string? AuthFile { get; }

    /// <summary>An Xauthority entry for any display number and address: family "wild", a random MIT-MAGIC-COOKIE-1.</summary>
    private static byte[] WildCookie()
    {
        var entry = new List<byte>();
        void Field(byte[] b) { entry.Add((byte)(b.Length >> 8)); entry.Add((byte)b.Length); entry.AddRange(b); }
        entry.Add(0xFF); entry.Add(0xFF);
        Field([]);
        Field([]);
        Field("MIT-MAGIC-COOKIE-1"u8.ToArray());
        Field(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        return entry.ToArray();
    }

    public void Dispose()
    {
        try { if (!_server.HasExited) { _server.Kill(); _server.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        _server.Dispose();
        if (AuthFile is not null) File.Delete(AuthFile);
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
