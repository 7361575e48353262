using Reef.Rendering;

namespace Reef.Data;

/// <summary>
/// The sprites content can draw: every sprite a value of a compiled tree names, in its objects, their copies and the
/// changes made to them, nested values and lists, and the templates it names (which can be copied while playing),
/// all the way down. What code picks by name while playing is not in it. The component classes it makes are found
/// the same way.
/// </summary>
internal static class SpriteUse
{
    public static void Collect(ContentLibrary library, CompiledTree tree, HashSet<Sprite> into, HashSet<CompiledTree> seen, HashSet<Type>? types = null)
    {
        if (!seen.Add(tree)) return;
        foreach (var root in tree.Roots) Collect(library, root, into, seen, types);
    }

    private static void Collect(ContentLibrary library, CompiledObject o, HashSet<Sprite> into, HashSet<CompiledTree> seen, HashSet<Type>? types)
    {
        if (o.CopyOf is { } copied) Collect(library, copied, into, seen, types);
        foreach (var c in o.Components) Collect(library, c, into, seen, types);
        foreach (var change in o.Overrides)
            foreach (var c in change.Components) Collect(library, c, into, seen, types);
        foreach (var child in o.Children) Collect(library, child, into, seen, types);
    }

    private static void Collect(ContentLibrary library, CompiledComponent c, HashSet<Sprite> into, HashSet<CompiledTree> seen, HashSet<Type>? types)
    {
        types?.Add(c.Type);
        foreach (var f in c.Fields) Collect(library, f.Value, into, seen, types);
    }

    private static void Collect(ContentLibrary library, ValuePlan plan, HashSet<Sprite> into, HashSet<CompiledTree> seen, HashSet<Type>? types)
    {
        if (plan is ConstantPlan { Value: Sprite s }) into.Add(s);
        else if (plan is ConstantPlan { Value: Template t })
        {
            CompiledTree tree;
            // A template that cannot be read draws nothing: its copy fails when it is made, with its own message.
            try { tree = Compiler.Template(library, t); }
            catch (Exception e) when (e is SceneDataException or FormatException or InvalidOperationException or KeyNotFoundException or ArgumentException) { return; }
            Collect(library, tree, into, seen, types);
        }
        else foreach (var part in plan.Parts) Collect(library, part, into, seen, types);
    }
}
