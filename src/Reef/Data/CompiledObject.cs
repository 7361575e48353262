using System.Numerics;

namespace Reef.Data;

internal sealed class CompiledObject
{
    public string Name = "Object";
    public string Tag = "Untagged";
    public int Layer;
    public bool Active = true;
    public Vector3 Position, Euler, Scale = Vector3.One;
    public bool HasPosition, HasEuler, HasScale, HasTag, HasActive;
    /// <summary>For a copy of a template placed in a file: that template.</summary>
    public CompiledTree? CopyOf;
    public CompiledComponent[] Components = [];
    public CompiledObject[] Children = [];
    /// <summary>For a copy: what it changes inside itself.</summary>
    public CompiledOverride[] Overrides = [];
    /// <summary>How many objects a build of this one makes: itself, its children and what its copies hold.</summary>
    public long Expanded = 1;
}
