/*
 * Starts the platform's opener for an absolute http or https address and returns without waiting
 * for it. Failure reaches the caller only through the callback: during the call if the address is
 * refused or nothing starts, later from the exit handler if the opener ends with a non-zero code.
 */
using System.Diagnostics;
using Reef.Diagnostics;

namespace Reef.Platform;

/// <summary>Hands the address to the desktop's opener (xdg-open, open, or the shell on Windows).</summary>
public sealed class SystemBrowser : IBrowser
{
    public void Open(string url, Action? unavailable = null)
    {
        // A relative address fails the parse; a file: or mailto: one parses but fails the scheme
        // test, so it never reaches the shell.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Error($"Not opening '{url}': only http and https addresses are opened.");
            unavailable?.Invoke();
            return;
        }
        try
        {
            // On Windows the address itself is the file name, which only shell execution can
            // resolve.
            var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            // Passed as one argument, so an & in the address needs no quoting.
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(uri.AbsoluteUri);
            var p = Process.Start(psi);
            if (p is null)
            {
                Log.Info($"No web browser here to open {uri.AbsoluteUri}");
                unavailable?.Invoke();
                return;
            }
            Log.Info($"Asked the web browser to open {uri.AbsoluteUri}");
            // The opener reports a missing browser only through its exit code, after the game has moved on.
            var address = uri.AbsoluteUri;
            // Exited is not raised without this.
            p.EnableRaisingEvents = true;
            // This can run after Open has returned, so the handler disposes the process, not Open.
            p.Exited += (_, _) =>
            {
                try
                {
                    if (p.ExitCode != 0)
                    {
                        Log.Info($"No web browser here to open {address} ({psi.FileName} exit code {p.ExitCode})");
                        unavailable?.Invoke();
                    }
                }
                finally { p.Dispose(); }
            };
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or FileNotFoundException)
        {
            // A missing opener program lands here, as Process.Start throws Win32Exception.
            Log.Info($"No web browser here to open {uri.AbsoluteUri} ({e.Message})");
            unavailable?.Invoke();
        }
    }
}
