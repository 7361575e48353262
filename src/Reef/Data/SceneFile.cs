using System.Numerics;
using System.Text.Json;

namespace Reef.Data;

/// <summary>
/// Reads scene and template files (JSON). An object is written as
/// <code>{ "name": "Shark", "tag": "Player", "layer": "Player", "active": true,
///   "position": [0, 1, 0], "rotation": 30, "scale": [1, 1, 1],
///   "components": [ { "type": "SpriteRenderer", "Sprite": "shark" } ], "children": [ ... ] }</code>
/// and <c>{ "copy": "Popup", "name": "...", "position": [...] }</c> places a copy of a template. A copy may change what
/// is inside it and add to it:
/// <code>{ "copy": "SharkCard", "name": "Card3",
///   "set": { "": { "SharkCard": { "Number": 3 } }, "Locked/Price": { "active": true, "Label": { "Text": "800" } } },
///   "components": [ { "type": "Wobble" } ], "children": [ ... ] }</code>
/// "set" names objects by their path inside the copy ("" for the copy itself); for each, "active", "tag",
/// "position", "rotation" and "scale" change the object, and a component's type name changes fields of that component.
/// Field values: numbers, texts, true/false, [x, y(, z)] vectors, "#RRGGBB" colours, sprite and sound names,
/// "$Template" for a template, "@path" for an object of the scene ("@/Canvas/Coins" from the scene's top,
/// "@Body" from the root of the template being copied, "@." for that root), lists, and nested objects.
/// A scene may start from another scene of the list and change its objects by their path from the top:
/// <code>{ "scene": "FreePlay", "base": "MainLevel", "set": { "Canvas/Hud/Goal": { "active": false } }, "objects": [ ... ] }</code>
/// </summary>
public static class SceneFile
{
    public sealed record Parsed(string Name, List<ObjectNodeHandle> Objects, List<Template> Templates)
    {
        /// <summary>The scene of the list whose objects this one starts from, or null.</summary>
        public string? Base { get; init; }
        /// <summary>What this scene changes in its base scene's objects, by their path from the top.</summary>
        internal List<OverrideNode> BaseChanges { get; init; } = new();
    }

    /// <summary>An opaque handle on a parsed object, so that tests and tools can count what a file holds.</summary>
    public sealed class ObjectNodeHandle
    {
        internal ObjectNodeHandle(ObjectNode node) => Node = node;
        internal ObjectNode Node { get; }
        public string Name => Node.Name;
    }

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static Parsed ParseScene(string file, string json, ContentLibrary library) => Guarded(file, () => ReadScene(file, json, library));

    private static Parsed ReadScene(string file, string json, ContentLibrary library)
    {
        using var doc = Parse(file, json);
        var root = doc.RootElement.Clone();
        if (root.ValueKind != JsonValueKind.Object) throw new SceneDataException($"{file}: a scene file holds one JSON object");
        var name = root.TryGetProperty("scene", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : System.IO.Path.GetFileNameWithoutExtension(file);
        var templates = ReadTemplates(file, root, library);
        var objects = new List<ObjectNodeHandle>();
        string? baseScene = null;
        var changes = new List<OverrideNode>();
        if (root.TryGetProperty("base", out var b))
        {
            if (b.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(b.GetString()))
                throw new SceneDataException($"{file}: \"base\" names a scene of the list");
            baseScene = b.GetString();
        }
        if (root.TryGetProperty("set", out var set))
        {
            if (baseScene is null) throw new SceneDataException($"{file}: \"set\" changes the objects of a \"base\" scene; this scene has none");
            if (set.ValueKind != JsonValueKind.Object) throw new SceneDataException($"{file}: \"set\" is an object of paths from the scene's top");
            foreach (var o in set.EnumerateObject())
            {
                if (o.Name.Length == 0 || o.Name.StartsWith('/'))
                    throw new SceneDataException($"{file}: \"set\" names objects by their path from the scene's top, as \"Canvas/Hud\"");
                changes.Add(ReadOverride(file, "", o.Name, o.Value, library));
            }
        }
        if (root.TryGetProperty("objects", out var arr))
        {
            if (arr.ValueKind != JsonValueKind.Array) throw new SceneDataException($"{file}: \"objects\" must be a list");
            foreach (var o in arr.EnumerateArray()) objects.Add(new ObjectNodeHandle(ReadObject(file, o, "", library)));
        }
        foreach (var p in root.EnumerateObject())
            if (p.Name is not ("scene" or "objects" or "templates" or "comment" or "base" or "set" or "$schema"))
                throw new SceneDataException($"{file}: unknown entry \"{p.Name}\" (a scene has \"scene\", \"base\", \"set\", \"objects\" and \"templates\")");
        return new Parsed(name, objects, templates) { Base = baseScene, BaseChanges = changes };
    }

    /// <summary>Reads a file of templates: <c>{ "templates": { "Fish": { ...object... } } }</c>.</summary>
    public static List<Template> ParseTemplates(string file, string json, ContentLibrary library) => Guarded(file, () =>
    {
        using var doc = Parse(file, json);
        var root = doc.RootElement.Clone();
        if (root.ValueKind != JsonValueKind.Object) throw new SceneDataException($"{file}: a template file holds one JSON object");
        return ReadTemplates(file, root, library);
    });

    /// <summary>A value of a kind the reader did not foresee still ends in a line naming the file, never a stack trace.</summary>
    private static T Guarded<T>(string file, Func<T> read)
    {
        try { return read(); }
        catch (SceneDataException) { throw; }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or KeyNotFoundException or OverflowException)
        {
            throw new SceneDataException($"{file}: {e.Message}", e);
        }
    }

    private static JsonDocument Parse(string file, string json)
    {
        try { return JsonDocument.Parse(json, Options); }
        catch (JsonException e) { throw new SceneDataException($"{file}: not valid JSON (line {e.LineNumber + 1}): {e.Message}", e); }
    }

    private static List<Template> ReadTemplates(string file, JsonElement root, ContentLibrary library)
    {
        var list = new List<Template>();
        if (!root.TryGetProperty("templates", out var t)) return list;
        if (t.ValueKind != JsonValueKind.Object) throw new SceneDataException($"{file}: \"templates\" must be an object of name: object");
        foreach (var p in t.EnumerateObject())
        {
            var node = ReadObject(file, p.Value, "", library, p.Name);
            list.Add(new Template(p.Name, node, file));
        }
        return list;
    }

    private static ObjectNode ReadObject(string file, JsonElement e, string parentPath, ContentLibrary library, string? defaultName = null)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new SceneDataException($"{file}: an object must be a JSON object, found {e.ValueKind} under '{parentPath}'");
        var node = new ObjectNode();
        if (e.TryGetProperty("name", out var nm)) node.Name = nm.GetString() ?? "Object";
        else if (defaultName is not null) node.Name = defaultName;
        else if (e.TryGetProperty("copy", out var cp)) node.Name = cp.GetString() ?? "Object";
        node.Path = parentPath.Length == 0 ? node.Name : parentPath + "/" + node.Name;
        var where = $"{file}: object '{node.Path}'";
        foreach (var p in e.EnumerateObject())
        {
            try
            {
                switch (p.Name)
                {
                    case "name": case "comment": break;
                    case "copy":
                        node.CopyOf = p.Value.GetString();
                        if (string.IsNullOrEmpty(node.CopyOf)) throw new SceneDataException($"{where}: \"copy\" names a template");
                        break;
                    case "tag": node.Tag = p.Value.GetString() ?? "Untagged"; node.HasTag = true; break;
                    case "layer":
                        node.Layer = p.Value.ValueKind == JsonValueKind.Number ? p.Value.GetInt32()
                            : library.TryGetLayer(p.Value.GetString() ?? "", out var ln) ? ln
                            : throw new SceneDataException($"{where}, field 'layer': no layer named '{p.Value.GetString()}'");
                        if (node.Layer is < 0 or > 31) throw new SceneDataException($"{where}, field 'layer': {node.Layer} is no layer; layers are numbered 0 to 31");
                        break;
                    case "active": node.Active = p.Value.GetBoolean(); node.HasActive = true; break;
                    case "position": node.Position = ReadVector3(p.Value, 0f); node.HasPosition = true; break;
                    case "rotation":
                        node.Euler = p.Value.ValueKind == JsonValueKind.Number ? new Vector3(0, 0, p.Value.GetSingle()) : ReadVector3(p.Value, 0f);
                        node.HasEuler = true;
                        break;
                    case "scale":
                        node.Scale = p.Value.ValueKind == JsonValueKind.Number ? new Vector3(p.Value.GetSingle()) : ReadVector3(p.Value, 1f);
                        node.HasScale = true;
                        break;
                    case "components":
                        foreach (var c in p.Value.EnumerateArray()) node.Components.Add(ReadComponent(where, c, library));
                        break;
                    case "children":
                        foreach (var c in p.Value.EnumerateArray()) node.Children.Add(ReadObject(file, c, node.Path, library));
                        break;
                    case "set":
                        if (p.Value.ValueKind != JsonValueKind.Object) throw new SceneDataException($"{where}, field 'set': an object of paths inside the copy");
                        foreach (var o in p.Value.EnumerateObject()) node.Overrides.Add(ReadOverride(file, node.Path, o.Name, o.Value, library));
                        break;
                    default:
                        throw new SceneDataException($"{where}: unknown entry \"{p.Name}\"");
                }
            }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException or KeyNotFoundException)
            {
                throw new SceneDataException($"{where}, field '{p.Name}': {ex.Message}", ex);
            }
        }
        if (node.CopyOf is null && node.Overrides.Count > 0)
            throw new SceneDataException($"{where}: \"set\" changes a copy of a template; this object is no copy");
        return node;
    }

    private static OverrideNode ReadOverride(string file, string copyPath, string path, JsonElement e, ContentLibrary library)
    {
        var full = path.Length == 0 ? copyPath : copyPath.Length == 0 ? path : copyPath + "/" + path;
        var where = $"{file}: object '{full}'";
        if (e.ValueKind != JsonValueKind.Object) throw new SceneDataException($"{where}: what \"set\" changes is an object of properties and components");
        var o = new OverrideNode { Path = path, FullPath = full };
        o.Placement.Path = full;
        foreach (var p in e.EnumerateObject())
        {
            try
            {
                switch (p.Name)
                {
                    case "comment": break;
                    case "active": o.Placement.Active = p.Value.GetBoolean(); o.Placement.HasActive = true; break;
                    case "tag": o.Placement.Tag = p.Value.GetString() ?? "Untagged"; o.Placement.HasTag = true; break;
                    case "position": o.Placement.Position = ReadVector3(p.Value, 0f); o.Placement.HasPosition = true; break;
                    case "rotation":
                        o.Placement.Euler = p.Value.ValueKind == JsonValueKind.Number ? new Vector3(0, 0, p.Value.GetSingle()) : ReadVector3(p.Value, 0f);
                        o.Placement.HasEuler = true;
                        break;
                    case "scale":
                        o.Placement.Scale = p.Value.ValueKind == JsonValueKind.Number ? new Vector3(p.Value.GetSingle()) : ReadVector3(p.Value, 1f);
                        o.Placement.HasScale = true;
                        break;
                    default:
                        if (p.Value.ValueKind != JsonValueKind.Object)
                            throw new SceneDataException($"{where}, component '{p.Name}': the fields to change are an object of field: value");
                        // The component's fields, read as a component of that type would be.
                        using (var doc = JsonDocument.Parse(ComponentJson(p.Name, p.Value)))
                            o.Components.Add(ReadComponent(where, doc.RootElement.Clone(), library));
                        break;
                }
            }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException or KeyNotFoundException)
            {
                throw new SceneDataException($"{where}, field '{p.Name}': {ex.Message}", ex);
            }
        }
        return o;
    }

    private static string ComponentJson(string type, JsonElement fields)
    {
        var b = new System.Text.StringBuilder("{\"type\":").Append('"').Append(JsonEncodedText.Encode(type)).Append('"');
        foreach (var f in fields.EnumerateObject())
            b.Append(",\"").Append(JsonEncodedText.Encode(f.Name)).Append("\":").Append(f.Value.GetRawText());
        return b.Append('}').ToString();
    }

    private static ComponentNode ReadComponent(string where, JsonElement e, ContentLibrary library)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var tn) || tn.ValueKind != JsonValueKind.String)
            throw new SceneDataException($"{where}: every component needs a \"type\"");
        var typeName = tn.GetString()!;
        if (!library.TryGetComponentType(typeName, out var type))
            throw new SceneDataException($"{where}: unknown component type '{typeName}'");
        var node = new ComponentNode { Type = type, TypeName = typeName };
        var members = MemberAccess.Of(type);
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name is "type" or "comment") continue;
            if (!members.TryGetValue(p.Name, out var m))
                throw new SceneDataException($"{where}, component '{typeName}', field '{p.Name}': {typeName} has no such field");
            node.Fields.Add((m, p.Value));
        }
        return node;
    }

    internal static Vector3 ReadVector3(JsonElement e, float missing)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new FormatException("a vector is written [x, y] or [x, y, z]");
        var len = e.GetArrayLength();
        if (len is < 2 or > 3) throw new FormatException("a vector is written [x, y] or [x, y, z]");
        return new Vector3(e[0].GetSingle(), e[1].GetSingle(), len == 3 ? e[2].GetSingle() : missing);
    }
}
