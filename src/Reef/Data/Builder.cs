using System.Collections;
using System.Numerics;
using System.Text.Json;
using Reef.Audio;
using Reef.Rendering;
using Reef.Scenes;

namespace Reef.Data;

/// <summary>Turns parsed object trees into scene objects, filling fields and resolving references.</summary>
internal sealed class Builder
{
    private readonly ContentLibrary _library;
    private readonly string _file;
    private readonly List<GameObject> _roots;
    private readonly Func<string, GameObject?>? _sceneLookup;
    private readonly List<Action> _deferred = new();
    private readonly List<(IResolvable Value, string Where)> _resolvables = new();
    private readonly List<GameObject> _created = new();
    private int _copyDepth;
    /// <summary>For the builder of a template copied inside a file: the builder of that file, which finishes both.</summary>
    private Builder? _outer;

    /// <param name="sceneLookup">Finds "@/path" objects of the running scene when a copy is made while playing.</param>
    public Builder(ContentLibrary library, string file, Func<string, GameObject?>? sceneLookup = null)
    {
        _library = library; _file = file; _sceneLookup = sceneLookup;
        _roots = new List<GameObject>();
    }

    /// <summary>Every object made by this builder, parents before children.</summary>
    public IReadOnlyList<GameObject> Created => _created;

    public List<GameObject> BuildScene(IEnumerable<SceneFile.ObjectNodeHandle> objects)
    {
        foreach (var o in objects) _roots.Add(Build(o.Node, null, null));
        Finish();
        return _roots;
    }

    public GameObject BuildTemplate(Template template)
    {
        var root = Build(template.Root, null, null);
        _roots.Add(root);
        Finish();
        return root;
    }

    private void Finish()
    {
        foreach (var d in _deferred) d();
        foreach (var (value, where) in _resolvables)
        {
            try { value.Resolve(); }
            catch (SceneDataException e) { throw new SceneDataException($"{where}: {e.Message}", e); }
        }
        foreach (var o in _created)
            foreach (var c in o.Components) c.OnAttached();
    }

    private GameObject Build(ObjectNode node, GameObject? parent, GameObject? localRoot)
    {
        if (node.CopyOf is not null) return BuildCopy(node, parent, localRoot);
        var go = new GameObject(node.Name) { Tag = node.Tag, Layer = node.Layer };
        go.SetActive(node.Active);
        go.Transform.LocalPosition = node.Position;
        go.Transform.LocalEulerAngles = node.Euler;
        go.Transform.LocalScale = node.Scale;
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        _created.Add(go);
        var root = localRoot ?? go;
        foreach (var cn in node.Components)
        {
            var component = (Component)Activator.CreateInstance(cn.Type)!;
            go.AddComponent(component);
            foreach (var (member, value) in cn.Fields)
            {
                var where = $"{_file}: object '{node.Path}', component '{cn.TypeName}', field '{member.Name}'";
                try
                {
                    var v = Read(value, member.Type, root, where, out var needsRefs);
                    if (needsRefs) _deferred.Add(() => member.Set(component, ReadLate(value, member.Type, root, where)));
                    else member.Set(component, v);
                }
                catch (SceneDataException) { throw; }
                catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException or ArgumentException or OverflowException)
                {
                    throw new SceneDataException($"{where}: {e.Message}", e);
                }
            }
        }
        foreach (var child in node.Children) Build(child, go, root);
        return go;
    }

    private GameObject BuildCopy(ObjectNode node, GameObject? parent, GameObject? localRoot)
    {
        if (!_library.TryGetTemplate(node.CopyOf!, out var template))
            throw new SceneDataException($"{_file}: object '{node.Path}': no template named '{node.CopyOf}'");
        if (++_copyDepth > 32) throw new SceneDataException($"{_file}: object '{node.Path}': templates copy each other in a circle");
        // The copy's references are resolved with the rest of this file, so that "@/path" finds objects of the
        // scene that come later in the file too.
        var inner = new Builder(_library, template.File, _sceneLookup) { _copyDepth = _copyDepth, _outer = this };
        var go = inner.Build(template.Root, null, null);
        inner._roots.Add(go);
        _copyDepth--;
        _created.AddRange(inner._created);
        _deferred.AddRange(inner._deferred);
        _resolvables.AddRange(inner._resolvables);
        go.Name = node.Name;
        if (node.HasTag) go.Tag = node.Tag;
        if (node.HasActive) go.SetActive(node.Active);
        if (node.HasPosition) go.Transform.LocalPosition = node.Position;
        if (node.HasEuler) go.Transform.LocalEulerAngles = node.Euler;
        if (node.HasScale) go.Transform.LocalScale = node.Scale;
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        foreach (var child in node.Children) Build(child, go, localRoot ?? go);
        return go;
    }

    // ---- values --------------------------------------------------------------------------------

    private static bool IsReferenceType(Type t) =>
        t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t);

    /// <summary>Reads a value; references to objects are left for the second pass (needsRefs).</summary>
    private object? Read(JsonElement e, Type type, GameObject root, string where, out bool needsRefs)
    {
        needsRefs = ContainsReference(e, type);
        return needsRefs ? null : Convert(e, type, root, where, late: false);
    }

    private object? ReadLate(JsonElement e, Type type, GameObject root, string where)
    {
        try { return Convert(e, type, root, where, late: true); }
        catch (SceneDataException) { throw; }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or KeyNotFoundException or ArgumentException)
        {
            throw new SceneDataException($"{where}: {ex.Message}", ex);
        }
    }

    private static bool ContainsReference(JsonElement e, Type type)
    {
        if (IsReferenceType(type)) return true;
        if (e.ValueKind == JsonValueKind.Array)
        {
            var elem = ElementType(type);
            if (elem is null) return false;
            foreach (var x in e.EnumerateArray()) if (ContainsReference(x, elem)) return true;
            return false;
        }
        if (e.ValueKind == JsonValueKind.Object && !IsSimple(type))
        {
            var members = MemberAccess.Of(type);
            foreach (var p in e.EnumerateObject())
                if (members.TryGetValue(p.Name, out var m) && ContainsReference(p.Value, m.Type)) return true;
        }
        return false;
    }

    private static bool IsSimple(Type t) => t.IsPrimitive || t == typeof(string) || t.IsEnum || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Color);

    private static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    private object? Convert(JsonElement e, Type type, GameObject root, string where, bool late)
    {
        var optional = Nullable.GetUnderlyingType(type);
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && optional is null) throw new FormatException($"null is not a {type.Name}");
            return null;
        }
        // An optional value (a shape's second colour) is read as the value itself.
        if (optional is not null) type = optional;
        if (type == typeof(float)) return e.GetSingle();
        if (type == typeof(int)) return e.GetInt32();
        if (type == typeof(double)) return e.GetDouble();
        if (type == typeof(bool)) return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw new FormatException("expected true or false");
        if (type == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : e.GetRawText();
        if (type == typeof(long)) return e.GetInt64();
        if (type.IsEnum)
        {
            var s = e.GetString() ?? "";
            return Enum.TryParse(type, s, ignoreCase: false, out var ev) ? ev
                : throw new FormatException($"'{s}' is not one of {string.Join(", ", Enum.GetNames(type))}");
        }
        if (type == typeof(Vector3)) return SceneFile.ReadVector3(e, 0f);
        if (type == typeof(Vector2))
        {
            var v = SceneFile.ReadVector3(e, 0f);
            return new Vector2(v.X, v.Y);
        }
        if (type == typeof(Color)) return Color.Parse(e.GetString() ?? "");
        if (type == typeof(Sprite))
        {
            var s = e.GetString() ?? "";
            return _library.Sprites.TryGet(s, out var sp) ? sp : throw new SceneDataException($"{where}: no sprite named '{s}'");
        }
        if (type == typeof(AudioClip))
        {
            var s = e.GetString() ?? "";
            return _library.Sounds.TryGet(s, out var clip) ? clip : throw new SceneDataException($"{where}: no sound named '{s}'");
        }
        if (type == typeof(Template))
        {
            var s = e.GetString() ?? "";
            if (!s.StartsWith('$')) throw new SceneDataException($"{where}: a template is written \"$Name\", found \"{s}\"");
            return _library.TryGetTemplate(s[1..], out var t) ? t : throw new SceneDataException($"{where}: no template named '{s[1..]}'");
        }
        if (IsReferenceType(type))
        {
            if (!late) throw new InvalidOperationException("reference read too early");
            return ResolveReference(e.GetString() ?? "", type, root, where);
        }
        var elem = ElementType(type);
        if (elem is not null)
        {
            if (e.ValueKind != JsonValueKind.Array) throw new FormatException($"expected a list of {elem.Name}");
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elem))!;
            var i = 0;
            foreach (var x in e.EnumerateArray()) list.Add(Convert(x, elem, root, $"{where}[{i++}]", late));
            if (!type.IsArray) return list;
            var arr = Array.CreateInstance(elem, list.Count);
            list.CopyTo(arr, 0);
            return arr;
        }
        if (e.ValueKind == JsonValueKind.Object && type.IsClass && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var obj = Activator.CreateInstance(type)!;
            var members = MemberAccess.Of(type);
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name == "comment") continue;
                if (!members.TryGetValue(p.Name, out var m)) throw new SceneDataException($"{where}: {type.Name} has no field '{p.Name}'");
                m.Set(obj, Convert(p.Value, m.Type, root, $"{where}.{p.Name}", late));
            }
            if (obj is IResolvable r) _resolvables.Add((r, where));
            return obj;
        }
        throw new FormatException($"cannot read {e.ValueKind} as {type.Name}");
    }

    private object ResolveReference(string text, Type type, GameObject root, string where)
    {
        if (!text.StartsWith('@')) throw new SceneDataException($"{where}: an object is written \"@path\", found \"{text}\"");
        var path = text[1..];
        GameObject? target;
        if (path is "" or ".") target = root;
        else if (path.StartsWith('/'))
        {
            var abs = path[1..];
            target = FindInRoots(abs) ?? _sceneLookup?.Invoke(abs);
        }
        else target = root.Transform.Find(path)?.GameObject;
        if (target is null) throw new SceneDataException($"{where}: no object at '{text}'");
        if (type == typeof(GameObject)) return target;
        if (type == typeof(Transform)) return target.Transform;
        return target.GetComponent(type) ?? throw new SceneDataException($"{where}: object '{target.Path}' has no {type.Name}");
    }

    private GameObject? FindInRoots(string path)
    {
        var top = this;
        while (top._outer is not null) top = top._outer;
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var r in top._roots)
            if (r.Name == first) return slash < 0 ? r : r.Transform.Find(path[(slash + 1)..])?.GameObject;
        return null;
    }
}
