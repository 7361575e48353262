/*
 * Builds the text keys under which the shark game's progress is stored, and holds the energy and
 * scale figures for each shark's levels. The key fields pass their literals through Hash, singly
 * or through HashAll, when the class is initialised. No initialiser reads another field, so their
 * order is free. The numeric tables are reached by shark number through EnergyTable and
 * ScaleTable, which use the same shark order as Key_Sharks. A level's index within a table picks
 * its row.
 */
using System.Globalization;
using System.Numerics;

namespace Sharks.Progress;

/// <summary>
/// Store keys of the shark game and the per-shark growth tables. Every key is the decimal text of the name hash
/// of its literal, worked out once when the table is first used.
/// </summary>
public static class StringKeys
{
    /// <summary>
    /// The key depends on the literal alone, so a field can be renamed freely. Changing a literal,
    /// even to correct its spelling or case, gives another key, and values stored under the old one
    /// are no longer found.
    /// </summary>
    public static readonly string Key_LevelType = Hash("Key_LevelType");
    public static readonly string Key_CashtOTAL = Hash("Key_CashtOTAL");
    public static readonly string Key_Coins = Hash("Key_Coins");
    public static readonly string Key_Diamonds = Hash("Key_Diamonds");
    public static readonly string Key_Jems = Hash("Key_Jems");
    /// <summary>
    /// The literal differs from the field's name here, as it does for Key_Challenge_Overall and
    /// Key_Loop_Sound. It must stay as it is to reach the same store entry.
    /// </summary>
    public static readonly string Key_Challenge = Hash("Key_Survival");
    public static readonly string Key_Loop = Hash("Key_Loop");
    public static readonly string Key_Challenge_Overall = Hash("Key_Survival_Overall");
    public static readonly string Key_Loop_Overall = Hash("Key_Loop_Overall");
    public static readonly string Key_Loop_Sound = Hash("Key_Sound");
    // Same literal as the sound key, so the same store entry.
    public static readonly string Key_Is_Splash = Hash("Key_Sound");
    public static readonly string Key_Loading = Hash("Key_Loading");
    public static readonly string Key_Timer = Hash("Key_Timer");
    public static readonly string Key_Time = Hash("Key_Time");
    public static readonly string Key_Envoirment = Hash("Key_Envoirment");
    public static readonly string Key_Cars = Hash("Key_Cars");
    public static readonly string Key_Custom_Cars = Hash("Key_Custom_Cars");
    public static readonly string Key_UI = Hash("Key_UI");
    public static readonly string Key_Players = Hash("Key_Players");
    public static readonly string Key_Current_SharkLevel = Hash("Key_Current_SharkLevel");
    public static readonly string Key_GamePlay_Complete = Hash("Key_GamePlay_Complete");
    public static readonly string Key_Level_TypeOverAll = Hash("Key_Level_TypeOverAll");

    // Entry 12 repeats "Level3": it shares the store entry of index 2.
    public static readonly string[] Key_Levels = HashAll(
        "Level1", "Level2", "Level3", "Level4", "Level5", "Level6", "Level7", "Level8", "Level9", "Level10", "Level11", "Level12", "Level3");

    /// <summary>
    /// Runs parallel to Key_Levels, index for index, so both need the same length and order. Its
    /// entry 12 likewise repeats a literal and equals entry 2.
    /// </summary>
    public static readonly string[] Key_Levels_Max = HashAll(
        "Level1_Max", "Level2_Max", "Level3_Max", "Level4_Max", "Level5_Max", "Level6_Max", "Level7_Max", "Level8_Max",
        "Level9_Max", "Level10_Max", "Level11_Max", "Level12_Max", "Level3_Max");

    /// <summary>
    /// The position is the shark number that EnergyTable and ScaleTable take: index 3, "LavaSark",
    /// goes with LavaSharkLevel and Lavashark. A new shark needs an entry here and a case in both
    /// switches, at the same number.
    /// </summary>
    public static readonly string[] Key_Sharks = HashAll(
        "SandSark", "RockSark", "AquaSark", "LavaSark", "IroneSark", "GreateWhiteSark", "MegSark", "SilverSark", "GoldenSark", "DiamonSark");

    public static readonly int survivalmax = 3;
    public static readonly int loopmax = 13;

    // Energy needed to complete each shark level (the energy bar's maximum).
    public static readonly int[] Sandsharklevel = [10, 20, 30, 40, 50, 60, 65, 70];
    public static readonly int[] RockSharklevel = [10, 20, 30, 40, 50, 60, 65, 70];
    public static readonly int[] AquaSharkLevel = [15, 25, 35, 45, 55, 65, 70, 75];
    public static readonly int[] LavaSharkLevel = [15, 25, 35, 45, 55, 65, 70, 75];
    public static readonly int[] IronSharkLevel = [20, 30, 40, 50, 55, 65, 70, 75];
    public static readonly int[] GreatSharkLevel = [20, 30, 40, 50, 55, 65, 70, 75];
    public static readonly int[] MegSharkLevel = [25, 35, 45, 55, 60, 65, 70, 75];
    public static readonly int[] silverSharkLevel = [25, 35, 45, 55, 60, 65, 70, 75];
    public static readonly int[] GoldenSharkLevel = [25, 35, 45, 55, 60, 65, 70, 75];
    public static readonly int[] DiamondSharkLevel = [25, 35, 45, 55, 60, 65, 70, 75];

    // Body scale at each shark level.
    public static readonly Vector3[] Sandshark = SetA();
    public static readonly Vector3[] Rockshark = SetA();
    public static readonly Vector3[] Aquashark = SetA();
    public static readonly Vector3[] Lavashark =
    [
        new(1.018844f, 1.79927f, 1.997986f),
        new(1.097503f, 1.746938f, 1.939874f),
        new(1.141514f, 2.015906f, 2.238547f),
        new(1.191903f, 2.104892f, 2.337361f),
        new(1.299174f, 2.294332f, 2.547724f),
        new(1.386293f, 2.448183f, 2.718566f),
        new(1.447487f, 2.556251f, 2.838569f),
        new(1.595652f, 2.81791f, 3.129127f),
    ];
    /// <summary>
    /// Each call of SetC builds a new array, so these sharks start with equal scales but share no
    /// storage. Changing an element of one leaves the others as they were.
    /// </summary>
    public static readonly Vector3[] Ironshark = SetC();
    public static readonly Vector3[] GreatWhiteshark = SetC();
    public static readonly Vector3[] Megshark = SetC();
    public static readonly Vector3[] Silvershark = SetC();
    public static readonly Vector3[] Goldenshark = SetC();
    public static readonly Vector3[] Diamondnshark = SetC();

    /// <summary>The energy table of shark n (0 to 9), in shark order.</summary>
    public static int[] EnergyTable(int sharkNumber) => sharkNumber switch
    {
        0 => Sandsharklevel,
        1 => RockSharklevel,
        2 => AquaSharkLevel,
        3 => LavaSharkLevel,
        4 => IronSharkLevel,
        5 => GreatSharkLevel,
        6 => MegSharkLevel,
        7 => silverSharkLevel,
        8 => GoldenSharkLevel,
        9 => DiamondSharkLevel,
        _ => throw new ArgumentOutOfRangeException(nameof(sharkNumber)),
    };

    /// <summary>The scale table of shark n (0 to 9), in shark order.</summary>
    public static Vector3[] ScaleTable(int sharkNumber) => sharkNumber switch
    {
        0 => Sandshark,
        1 => Rockshark,
        2 => Aquashark,
        3 => Lavashark,
        4 => Ironshark,
        5 => GreatWhiteshark,
        6 => Megshark,
        7 => Silvershark,
        8 => Goldenshark,
        9 => Diamondnshark,
        _ => throw new ArgumentOutOfRangeException(nameof(sharkNumber)),
    };

    /// <summary>
    /// The store key of a name: two djb2-style accumulators over alternate 16-bit units, combined as
    /// h1 + h2 × 1566083941, read as a signed 32-bit number in decimal.
    /// </summary>
    public static string Hash(string name)
    {
        // Both accumulators and the final product are meant to wrap at 32 bits. The block keeps
        // that true even if the project is built with overflow checks, which would otherwise throw
        // on longer names.
        unchecked
        {
            // Even positions feed h1 and odd ones h2. For "A", h1 becomes (5381 × 33) ^ 65 =
            // 177636 while h2 stays 5381, and the result is "372029405".
            uint h1 = 5381, h2 = 5381;
            for (var i = 0; i < name.Length; i += 2)
            {
                var c0 = name[i];
                // A zero character ends the name, so whatever follows it has no effect on the key.
                if (c0 == 0) break;
                h1 = (h1 * 33) ^ c0;
                // In a name of odd length the last character has no partner, and h2 keeps its
                // value from the pair before.
                if (i + 1 >= name.Length) break;
                var c1 = name[i + 1];
                if (c1 == 0) break;
                h2 = (h2 * 33) ^ c1;
            }
            // The cast makes sums of 2147483648 and above negative, so a key may begin with a
            // minus sign. The invariant culture keeps that sign the same on every device; a key
            // that varied with the locale would lose its entry.
            return ((int)(h1 + h2 * 1566083941u)).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Keeps order and length, so key i belongs to name i, and equal names give equal keys.
    /// </summary>
    private static string[] HashAll(params string[] names)
    {
        var keys = new string[names.Length];
        for (var i = 0; i < names.Length; i++) keys[i] = Hash(names[i]);
        return keys;
    }

    private static Vector3[] SetA() =>
    [
        new(0.913882f, 1.613909f, 1.792154f),
        new(0.98921f, 1.746938f, 1.939874f),
        new(1.069765f, 1.889198f, 2.097846f),
        new(1.1497f, 2.030362f, 2.2546f),
        new(1.24439f, 2.197583f, 2.44029f),
        new(1.366693f, 2.413571f, 2.680132f),
        new(1.465588f, 2.588219f, 2.874068f),
        new(1.536353f, 2.713189f, 3.01284f),
    ];

    private static Vector3[] SetC() =>
    [
        new(1.197469f, 1.873981f, 2.093392f),
        new(1.226557f, 1.919501f, 2.144241f),
        new(1.472654f, 2.304631f, 2.574464f),
        new(1.594893f, 2.495929f, 2.788159f),
        new(1.738433f, 2.720563f, 3.039093f),
        new(1.854044f, 2.901488f, 3.241202f),
        new(2.097339f, 3.282233f, 3.666525f),
        new(2.312106f, 3.618333f, 4.041976f),
    ];
}
