namespace Sharks.App;

/// <summary>A bad command line, settings file or input script: one line to show ("try --help" after it where it is an option).</summary>
public sealed class CommandLineException(string message, bool usage = false) : Exception(message)
{
    public bool ShowUsage { get; } = usage;
}

/// <summary>Another copy of the game holds the data folder: one line, and exit code 5.</summary>
public sealed class AlreadyRunningException(string message) : Exception(message);
