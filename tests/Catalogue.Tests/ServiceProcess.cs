/*
 * Starts catalogue-service.dll under dotnet as a child process and collects what it prints, so
 * that tests can check its exit code and messages or kill it midway. The constructor launches it
 * and begins reading both streams. The read callbacks fill two buffers and, on the line that tells
 * the address, complete the task WaitUntilListening blocks on. A test then talks to that address
 * or waits for the exit, and Dispose kills the process if it still runs.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Catalogue.Tests;

/// <summary>The real catalogue-service program (built beside the tests) in a process of its own.</summary>
public sealed partial class ServiceProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _out = new();
    private readonly StringBuilder _err = new();
    /// <summary>
    /// Completed by the output callback. Continuations run elsewhere, so that none of them holds up
    /// the reading of further output.
    /// </summary>
    private readonly TaskCompletionSource<string> _address = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public ServiceProcess(IEnumerable<string> args, string? postgres = null, IDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "catalogue-service.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Only what the test gives: no setting of the machine's environment reaches the service.
        foreach (var name in psi.Environment.Keys.Where(k => k.StartsWith("CATALOGUE_", StringComparison.Ordinal)).ToList())
            psi.Environment.Remove(name);
        if (environment is not null)
            foreach (var (name, value) in environment) psi.Environment[name] = value;
        // Set after the given environment, so this value wins if both name the same variable.
        if (postgres is not null) psi.Environment["CATALOGUE_POSTGRES"] = postgres;
        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            // The callbacks run on other threads than the test that reads Output, and
            // StringBuilder does not allow that without a lock.
            lock (_out) _out.AppendLine(e.Data);
            if (Listening().Match(e.Data) is { Success: true } m) _address.TrySetResult(m.Groups[1].Value);
        };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_err) _err.AppendLine(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    [GeneratedRegex(@"^Games catalogue on (http://\S+)/api/games")]
    private static partial Regex Listening();

    public string Output { get { lock (_out) return _out.ToString(); } }
    public string Errors { get { lock (_err) return _err.ToString(); } }

    /// <summary>The service's address once it listens (it prints it then).</summary>
    public string WaitUntilListening(TimeSpan timeout)
    {
        if (!_address.Task.Wait(timeout)) throw new TimeoutException($"the service did not start; it said:\n{Output}{Errors}");
        return _address.Task.Result;
    }

    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) throw new TimeoutException($"the service did not stop; it said:\n{Output}{Errors}");
        // The wait with a timeout may return before the last redirected lines have arrived. This
        // one returns after both streams have ended, so Errors is complete for the caller.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Ends the process at once, as a crash or a pulled plug would.</summary>
    public void Kill()
    {
        _process.Kill(true);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) Kill(); } catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
