namespace Reef.Data;

/// <summary>
/// An object tree read once into what copies need: per object its names and placement, per component a maker and
/// per field a setter with its value already converted (or a plan that makes a fresh list or object, or resolves a
/// reference, for each copy). Made the first time a template is copied or a scene loads, and kept.
/// </summary>
internal sealed class CompiledTree
{
    public CompiledTree(CompiledObject[] roots, bool faulty) { Roots = roots; Faulty = faulty; }
    public CompiledObject[] Roots { get; }
    /// <summary>Holds a value that fails each time it is made (the error belongs to every copy); not kept.</summary>
    public bool Faulty { get; }
}
