using System.Numerics;
using Raylib_cs;
using Reef.Art;
using Reef.Controls;
using Reef.Diagnostics;
using Reef.Hosting;
using Reef.Platform;

namespace Reef.Raylib;

/// <summary>There is no display to open the window on.</summary>
public sealed class NoDisplayException(string message) : Exception(message);
