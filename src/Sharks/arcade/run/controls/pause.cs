using Reef.Scenes;

namespace Sharks.Arcade.Run;

/// <summary>The run scenes' pause flag, mirrored by <see cref="pauseback"/> and <see cref="pauseplay"/>.</summary>
public class pause : Behaviour
{
    public static bool ispaused;

    internal static void ResetClassState() => ispaused = false;
}
