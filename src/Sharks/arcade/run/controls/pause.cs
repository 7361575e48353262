using System.Numerics;
using Reef;
using Reef.Controls;
using Reef.Diagnostics;
using Reef.Physics;
using Reef.Platform;
using Reef.Rendering;
using Reef.Scenes;
using Sharks.Gameplay;

namespace Sharks.Arcade.Run;

/// <summary>The run scenes' pause flag, mirrored by <see cref="pauseback"/> and <see cref="pauseplay"/>.</summary>
public class pause : Behaviour
{
    public static bool ispaused;

    internal static void ResetClassState() => ispaused = false;
}
