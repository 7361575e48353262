namespace Reef.Raylib;

/// <summary>There is no display to open the window on.</summary>
public sealed class NoDisplayException(string message) : Exception(message);
