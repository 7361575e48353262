using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Reef.Data;

namespace Sharks;

/// <summary>
/// Values the game keeps on its classes outlive a scene load, as the game's design wants (a score carried between
/// runs, the running level's single instances). A fresh start of the app starts them anew: every class that keeps
/// such values says how in a static <c>ResetClassState</c> beside them, and <see cref="ResetAll"/> calls them all.
/// </summary>
public static class ClassState
{
    private static readonly MethodInfo[] Resets = FindResets();

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = Reflected.KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Reflected.KeptWhole)]
    private static MethodInfo[] FindResets() => typeof(ClassState).Assembly.GetTypes()
        .Select(t => t.GetMethod("ResetClassState", BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes))
        .OfType<MethodInfo>()
        .ToArray();

    /// <summary>The classes that keep values across scene loads.</summary>
    public static IEnumerable<Type> Keepers => Resets.Select(m => m.DeclaringType!);

    /// <summary>Sets every class-level value of the game back to what a fresh start of the app has.</summary>
    public static void ResetAll()
    {
        foreach (var m in Resets) m.Invoke(null, null);
    }
}
