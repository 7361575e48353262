namespace Reef.Data;

/// <summary>What a copy changes on one object inside it: placement and switch (the Has flags say which), and fields.</summary>
internal sealed class CompiledOverride(string path, string where, CompiledObject placement, CompiledComponent[] components)
{
    public readonly string Path = path;
    public readonly string Where = where;
    public readonly CompiledObject Placement = placement;
    public readonly CompiledComponent[] Components = components;
}
