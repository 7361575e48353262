using System.Diagnostics;
using Reef.Diagnostics;

namespace Reef.Platform;

/// <summary>Opens web addresses for the player.</summary>
public interface IBrowser
{
    void Open(string url);
}
