using System.Numerics;
using System.Text.Json;

namespace Reef.Data;

/// <summary>A designed object tree, read from data, from which copies are made.</summary>
public sealed class Template
{
    internal Template(string name, ObjectNode root, string file) { Name = name; Root = root; File = file; CloneName = name + "(Clone)"; }
    public string Name { get; }
    public string File { get; }
    internal ObjectNode Root { get; }
    /// <summary>The name every copy made while playing gets.</summary>
    internal string CloneName { get; }
    /// <summary>The tree read for copies, once the first copy has been made.</summary>
    internal CompiledTree? Compiled { get; set; }
    public override string ToString() => Name;
}

internal sealed class ObjectNode
{
    public string Name = "Object";
    public string Tag = "Untagged";
    public int Layer;
    public bool Active = true;
    public Vector3 Position;
    public Vector3 Euler;
    public Vector3 Scale = Vector3.One;
    public readonly List<ComponentNode> Components = new();
    public readonly List<ObjectNode> Children = new();
    /// <summary>For an object that is a copy of a template inside a scene: the template's name.</summary>
    public string? CopyOf;
    public bool HasPosition, HasEuler, HasScale, HasTag, HasActive;
    public string Path = "";
    /// <summary>For a copy: changes to objects inside it, by their path from the copy ("" for the copy itself).</summary>
    public readonly List<OverrideNode> Overrides = new();
}

/// <summary>What a copy changes on one object of its template: its placement and switch, and fields of its components.</summary>
internal sealed class OverrideNode
{
    public required string Path;
    /// <summary>Where the object is, for messages: "Card3/Locked/Price".</summary>
    public required string FullPath;
    public ObjectNode Placement = new();
    public readonly List<ComponentNode> Components = new();
}

internal sealed class ComponentNode
{
    public required Type Type;
    public required string TypeName;
    public readonly List<(Data.MemberAccess Member, JsonElement Value)> Fields = new();
}
