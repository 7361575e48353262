namespace Reef.Data;

/// <summary>How the engine's lookups by name work in a program that is trimmed or compiled ahead of time.</summary>
public static class Reflected
{
    /// <summary>
    /// Scene data names behaviours, their fields and their methods as text, so they are found by reflection. A
    /// published program keeps the assemblies that hold them whole (<c>TrimmerRootAssembly</c>): every type and member
    /// looked for is there, and code that would be generated at run time has a reflection path instead.
    /// </summary>
    public const string KeptWhole = "Scene data finds behaviours and their members by name; the published program keeps their assemblies whole.";

    /// <summary>
    /// Takes the reflection paths of a program compiled ahead of time even where code could be generated (tests). Each
    /// place that would make code at run time (setters, factories, calls by name, typed lists) asks
    /// <c>RuntimeFeature.IsDynamicCodeSupported</c> and this; the reflection path is slower, but only scenes being
    /// built and methods being looked up for the first time take it.
    /// </summary>
    internal static bool ReflectionOnly { get; set; }
}
