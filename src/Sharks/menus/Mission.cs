using Reef;
using Sharks.Progress;

namespace Sharks.Menus;

/// <summary>
/// The mission level being played, if any: the level list starts one, the shop and the other modes end it. A stage
/// cleared in a mission level opens the next level of its mission type, for good.
/// </summary>
public static class Mission
{
    /// <summary>Levels in every mission's list.</summary>
    public const int Levels = 9;

    /// <summary>Mission type of the level being played, or -1 outside a mission.</summary>
    public static int type = -1;
    /// <summary>Level being played, from 1.</summary>
    public static int level;

    public static void Start(int missionType, int missionLevel)
    {
        type = missionType;
        level = missionLevel;
    }

    public static void End() => type = -1;

    /// <summary>
    /// The stored maximum of a mission type as the level list reads it: the first max − 1 levels are open. A profile
    /// that never cleared one has the value that opens the first level.
    /// </summary>
    public static int OpenMax(int missionType) => Math.Max(2, Store.GetInt(StringKeys.Key_Levels_Max[missionType], 0));

    /// <summary>A level of a mission is done once the level after it is open.</summary>
    public static bool Done(int missionType, int missionLevel) => missionLevel <= OpenMax(missionType) - 2;

    /// <summary>A stage of the mission level cleared: the next level opens (the maximum never goes down).</summary>
    public static void StageCleared()
    {
        if (type < 0 || type >= StringKeys.Key_Levels_Max.Length) return;
        var want = Math.Min(level, Levels) + 2;
        if (want > Store.GetInt(StringKeys.Key_Levels_Max[type], 0)) Store.SetInt(StringKeys.Key_Levels_Max[type], want);
    }

    /// <summary>The class-level values as a fresh start of the app has them (see <see cref="Sharks.ClassState"/>).</summary>
    internal static void ResetClassState()
    {
        type = -1;
        level = 0;
    }
}
