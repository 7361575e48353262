/*
 * Turns the parsed nodes of a scene or template into a CompiledTree, which Builder then makes
 * objects from. Template and Scene are the ways in; both create a compiler for their file and walk
 * the nodes with Object, which goes back into Template when a node copies one. Component and Value
 * turn the JSON of fields into value plans. Plain values are converted, and their errors thrown,
 * here; fields holding references become late plans, whose errors wait for the build. The chain of
 * templates being read is shared by nested compilers to catch circles, while each has its own
 * fault flag, passed outward through the trees.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.Json;
using Reef.Audio;
using Reef.Rendering;
using Reef.Scenes;

namespace Reef.Data;

/// <summary>Reads object trees of one file into compiled trees, with the loader's messages for what is wrong.</summary>
internal sealed class Compiler
{
    /// <summary>
    /// The most objects one scene or one copy of a template may expand to, copies inside copies counted out: far
    /// above any real scene (the biggest has a few thousand), and it stops templates that copy each other many times
    /// over before they fill the memory.
    /// </summary>
    public const long MaxObjects = 100_000;

    private readonly ContentLibrary _library;
    private readonly string _file;
    // The templates being read, outermost first: a template met again on the way copies itself.
    private readonly List<Template> _chain;
    /// <summary>
    /// Set once a plan that is bound to fail goes into the tree, or a copied template's tree is
    /// faulty. It ends up in CompiledTree.Faulty, which keeps Template from storing the tree.
    /// </summary>
    private bool _faulty;

    private Compiler(ContentLibrary library, string file, List<Template> chain)
    {
        _library = library; _file = file; _chain = chain;
    }

    public static CompiledTree Template(ContentLibrary library, Template template) => Template(library, template, new List<Template>());

    private static CompiledTree Template(ContentLibrary library, Template template, List<Template> chain)
    {
        // A template still being read has no stored tree yet, so a circle can't be answered from
        // here; Object finds it in the chain before calling.
        if (template.Compiled is { } done) return done;
        // Taken off again in the finally, even after an error. Two sibling copies of one template
        // are therefore no circle: the first has left the chain when the second is read.
        chain.Add(template);
        try
        {
            var c = new Compiler(library, template.File, chain);
            // The flag is only complete after Object has walked the whole tree; arguments are
            // evaluated left to right, so their order matters here.
            var tree = new CompiledTree([c.Object(template.Root)], c._faulty);
            if (!tree.Faulty) template.Compiled = tree;
            return tree;
        }
        finally { chain.RemoveAt(chain.Count - 1); }
    }

    public static CompiledTree Scene(ContentLibrary library, string file, IReadOnlyList<SceneFile.ObjectNodeHandle> objects)
    {
        var c = new Compiler(library, file, new List<Template>());
        var roots = new CompiledObject[objects.Count];
        long total = 0;
        for (var i = 0; i < roots.Length; i++)
        {
            roots[i] = c.Object(objects[i].Node);
            total += roots[i].Expanded;
            // Object limits each root alone, this limits their sum: roots of 60,000 and 50,000
            // objects each pass there, but the second brings the total to 110,000 and is the one
            // named.
            if (total > MaxObjects)
                throw new SceneDataException($"{file}: the scene expands to more than {MaxObjects} objects (at '{objects[i].Node.Path}'); do its templates copy each other many times over?");
        }
        return new CompiledTree(roots, c._faulty);
    }

    private CompiledObject Object(ObjectNode node)
    {
        var o = new CompiledObject
        {
            Name = node.Name, Tag = node.Tag, Layer = node.Layer, Active = node.Active,
            Position = node.Position, Euler = node.Euler, Scale = node.Scale,
            HasPosition = node.HasPosition, HasEuler = node.HasEuler, HasScale = node.HasScale, HasTag = node.HasTag, HasActive = node.HasActive,
        };
        if (node.CopyOf is not null)
        {
            if (!_library.TryGetTemplate(node.CopyOf, out var template))
                throw new SceneDataException($"{_file}: object '{node.Path}': no template named '{node.CopyOf}'");
            // With a chain of S, A, B and a copy of A inside B, the index is 1, so the message
            // skips S and reads "A → B → A". Without this check the calls between Object and
            // Template would not end.
            var circle = _chain.IndexOf(template);
            if (circle >= 0)
                throw new SceneDataException($"{_file}: object '{node.Path}': template '{template.Name}' copies itself ({string.Join(" → ", _chain.Skip(circle).Select(t => t.Name))} → {template.Name})");
            o.CopyOf = Template(_library, template, _chain);
            // The outer tree holds the inner one by reference, so storing it would keep the faulty
            // one as well.
            _faulty |= o.CopyOf.Faulty;
            // Replaces the initial 1 rather than adding to it, because the copy's root is the
            // template's root. A template of 3 objects with 2 plain children added by the copy
            // gives 5.
            o.Expanded = o.CopyOf.Roots[0].Expanded;
            o.Overrides = new CompiledOverride[node.Overrides.Count];
            // Checked against the template alone, so an override can't name a child that this copy
            // adds. Builder keeps the same order: overrides first, then the added components and
            // children.
            for (var i = 0; i < o.Overrides.Length; i++) o.Overrides[i] = Override(node, o.CopyOf.Roots[0], node.Overrides[i]);
        }
        o.Components = new CompiledComponent[node.Components.Count];
        for (var i = 0; i < o.Components.Length; i++) o.Components[i] = Component(node, node.Components[i]);
        o.Children = new CompiledObject[node.Children.Count];
        for (var i = 0; i < o.Children.Length; i++)
        {
            o.Children[i] = Object(node.Children[i]);
            o.Expanded += o.Children[i].Expanded;
        }
        // Nested counts are multiplied out without making any objects. If each template holds two
        // copies of the one before, the counts run 1, 3, 7 and so on; the 16th doubling gives
        // 131,071 and stops here.
        if (o.Expanded > MaxObjects)
            throw new SceneDataException($"{_file}: object '{node.Path}' expands to {o.Expanded} objects, more than the {MaxObjects} a scene or copy may hold (templates that copy each other many times over?)");
        return o;
    }

    /// <summary>
    /// Serves new components and overrides alike; the node is only used for its path in messages.
    /// Fields keep the order of the file.
    /// </summary>
    private CompiledComponent Component(ObjectNode node, ComponentNode cn)
    {
        var fields = new CompiledField[cn.Fields.Count];
        for (var i = 0; i < fields.Length; i++)
        {
            var (member, value) = cn.Fields[i];
            var where = $"{_file}: object '{node.Path}', component '{cn.TypeName}', field '{member.Name}'";
            if (member.IsDrawingLayer && value.ValueKind == JsonValueKind.Number)
            {
                // A number that is no 32-bit integer, such as 1.5, has no name to suggest and gets
                // the second message. This only warns: the number goes on to be read below like
                // any other value.
                var named = value.TryGetInt32(out var number) ? _library.DrawingLayerName(number) : null;
                _library.Warn(named is not null
                    ? $"{where}: drawing layer {value.GetRawText()} given as a bare number; write \"{named}\""
                    : $"{where}: drawing layer {value.GetRawText()} given as a bare number; name it in the scene list's \"drawingLayers\"");
            }
            if (member.IsDrawingLayer && value.ValueKind == JsonValueKind.String)
            {
                var name = value.GetString()!;
                if (!_library.TryGetDrawingLayer(name, out var order))
                    throw new SceneDataException($"{where}: no drawing layer named '{name}' (there are {string.Join(", ", _library.DrawingLayers.Keys)})");
                fields[i] = new CompiledField(member, new ConstantPlan(order), late: false, where);
                continue;
            }
            // One reference anywhere inside makes the whole field late, plain parts included,
            // since a field is set in one go.
            if (ContainsReference(value, member.Type))
            {
                // Read with the references, once the objects exist; what cannot be read fails there, in its turn.
                ValuePlan plan;
                // Value defers faults in list items and object parts itself; the catch is for a
                // fault in the value as a whole. A GameObject field given as 5 makes GetString
                // throw, and the retry throws again during Builder.Finish.
                try { plan = Value(value, member.Type, where, late: true, deferFaults: true); }
                catch (Exception) { plan = Retry(value, member.Type, where); }
                fields[i] = new CompiledField(member, plan, late: true, where);
                continue;
            }
            try { fields[i] = new CompiledField(member, Value(value, member.Type, where, late: false, deferFaults: false), late: false, where); }
            catch (SceneDataException) { throw; }
            catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException or ArgumentException or OverflowException)
            {
                // Adds the place to errors of the JSON and conversion calls, which don't know it.
                // A SceneDataException passes unchanged above.
                throw new SceneDataException($"{where}: {e.Message}", e);
            }
        }
        return new CompiledComponent(cn.Type, MemberAccess.FactoryOf(cn.Type), fields);
    }

    /// <summary>Checks that the object and its components are there in the template, and reads the new values.</summary>
    private CompiledOverride Override(ObjectNode copy, CompiledObject templateRoot, OverrideNode on)
    {
        var where = $"{_file}: object '{on.FullPath}'";
        // An empty path means the copy's root. "Arm/Hand" goes down one name at a time;
        // Builder.Apply later looks up the same path in the finished copy.
        var target = templateRoot;
        if (on.Path.Length > 0)
            foreach (var name in on.Path.Split('/'))
            {
                target = ChildNamed(target, name)
                    ?? throw new SceneDataException($"{_file}: object '{copy.Path}': the copy of '{copy.CopyOf}' has no object '{on.Path}' to change");
            }
        var p = on.Placement;
        // Name and Layer stay at their defaults, as Builder.Apply reads neither from an override.
        var placement = new CompiledObject
        {
            Tag = p.Tag, Active = p.Active, Position = p.Position, Euler = p.Euler, Scale = p.Scale,
            HasPosition = p.HasPosition, HasEuler = p.HasEuler, HasScale = p.HasScale, HasTag = p.HasTag, HasActive = p.HasActive,
        };
        var components = new CompiledComponent[on.Components.Count];
        for (var i = 0; i < components.Length; i++)
        {
            var cn = on.Components[i];
            if (!HasComponent(target, cn.Type))
                throw new SceneDataException($"{where}, component '{cn.TypeName}': the object has no {cn.TypeName} to change");
            components[i] = Component(on.Placement, cn);
        }
        return new CompiledOverride(on.Path, where, placement, components);
    }

    /// <summary>
    /// A compiled copy doesn't list its template's children among its own, so the search goes on
    /// into the template, and into that one's template if its root is a copy too.
    /// </summary>
    private static CompiledObject? ChildNamed(CompiledObject o, string name)
    {
        foreach (var c in o.Children) if (c.Name == name) return c;
        return o.CopyOf is { } t ? ChildNamed(t.Roots[0], name) : null;
    }

    /// <summary>
    /// A derived component counts, so an override may name a base type.
    /// </summary>
    private static bool HasComponent(CompiledObject o, Type type)
    {
        foreach (var c in o.Components) if (type.IsAssignableFrom(c.Type)) return true;
        return o.CopyOf is { } t && HasComponent(t.Roots[0], type);
    }

    /// <summary>
    /// Every RetryPlan is made here so that none goes in without the flag. The plan keeps the
    /// JsonElement, so its JSON document must stay undisposed until the tree has been built.
    /// </summary>
    private ValuePlan Retry(JsonElement e, Type type, string where)
    {
        _faulty = true;
        return new RetryPlan(this, e, type, where);
    }

    // ---- values --------------------------------------------------------------------------------

    private static bool IsReferenceType(Type t) =>
        t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t);

    private static bool ContainsReference(JsonElement e, Type type)
    {
        // Decided by the declared type alone, so even a null reference is late. An empty list of
        // GameObjects has no item to ask and is set at once.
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
            // Unknown names are passed over here; Value reports them.
            foreach (var p in e.EnumerateObject())
                if (members.TryGetValue(p.Name, out var m) && ContainsReference(p.Value, m.Type)) return true;
        }
        return false;
    }

    private static bool IsSimple(Type t) => t.IsPrimitive || t == typeof(string) || t.IsEnum || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Color);

    /// <summary>
    /// Knows arrays and List&lt;T&gt; itself, not interfaces or classes derived from it; null means
    /// the type is not read as a list.
    /// </summary>
    private static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// Reads a value into a plan. Values of late fields may hold references; with <paramref name="deferFaults"/> a
    /// part that cannot be read becomes a plan that reads it again when the copy is made, so it fails there after
    /// the parts before it, as it always did.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Reflected.KeptWhole)]
    private ValuePlan Value(JsonElement e, Type type, string where, bool late, bool deferFaults)
    {
        var optional = Nullable.GetUnderlyingType(type);
        if (e.ValueKind == JsonValueKind.Null)
        {
            // Null fits an int? or a class, but not an int.
            if (type.IsValueType && optional is null) throw new FormatException($"null is not a {type.Name}");
            return ConstantPlan.Null;
        }
        // An optional value (a shape's second colour) is read as the value itself.
        if (optional is not null) type = optional;
        if (type == typeof(float)) return new ConstantPlan(e.GetSingle());
        // Throws FormatException for 1.5 or 3000000000 and InvalidOperationException for a string;
        // Component catches both.
        if (type == typeof(int)) return new ConstantPlan(e.GetInt32());
        if (type == typeof(double)) return new ConstantPlan(e.GetDouble());
        if (type == typeof(bool)) return new ConstantPlan(e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw new FormatException("expected true or false"));
        // Anything but a string keeps its JSON text: 5 becomes "5" and true becomes "true".
        if (type == typeof(string)) return new ConstantPlan(e.ValueKind == JsonValueKind.String ? e.GetString() : e.GetRawText());
        if (type == typeof(long)) return new ConstantPlan(e.GetInt64());
        if (type.IsEnum)
        {
            var s = e.GetString() ?? "";
            return Enum.TryParse(type, s, ignoreCase: false, out var ev) ? new ConstantPlan(ev)
                : throw new FormatException($"'{s}' is not one of {string.Join(", ", Enum.GetNames(type))}");
        }
        if (type == typeof(Vector3)) return new ConstantPlan(SceneFile.ReadVector3(e, 0f));
        if (type == typeof(Vector2))
        {
            var v = SceneFile.ReadVector3(e, 0f);
            return new ConstantPlan(new Vector2(v.X, v.Y));
        }
        if (type == typeof(Color)) return new ConstantPlan(Color.Parse(e.GetString() ?? ""));
        if (type == typeof(Sprite))
        {
            var s = e.GetString() ?? "";
            return _library.Sprites.TryGet(s, out var sp) ? new ConstantPlan(sp) : throw new SceneDataException($"{where}: no sprite named '{s}'");
        }
        if (type == typeof(AudioClip))
        {
            var s = e.GetString() ?? "";
            return _library.Sounds.TryGet(s, out var clip) ? new ConstantPlan(clip) : throw new SceneDataException($"{where}: no sound named '{s}'");
        }
        if (type == typeof(Template))
        {
            var s = e.GetString() ?? "";
            if (!s.StartsWith('$')) throw new SceneDataException($"{where}: a template is written \"$Name\", found \"{s}\"");
            // The template is only looked up, not compiled, so one may name itself in a field
            // without counting as a circle.
            return _library.TryGetTemplate(s[1..], out var t) ? new ConstantPlan(t) : throw new SceneDataException($"{where}: no template named '{s[1..]}'");
        }
        if (IsReferenceType(type))
        {
            // Holds as long as ContainsReference walks values the way this method does; a new kind
            // of container has to be added to both.
            if (!late) throw new InvalidOperationException("reference read too early");
            return new ReferencePlan(e.GetString() ?? "", type, where);
        }
        var elem = ElementType(type);
        if (elem is not null)
        {
            if (e.ValueKind != JsonValueKind.Array) throw new FormatException($"expected a list of {elem.Name}");
            var items = new List<ValuePlan>();
            var i = 0;
            foreach (var x in e.EnumerateArray())
            {
                var itemWhere = $"{where}[{i++}]";
                if (!deferFaults) { items.Add(Value(x, elem, itemWhere, late, false)); continue; }
                try { items.Add(Value(x, elem, itemWhere, late, true)); }
                catch (Exception) { items.Add(Retry(x, elem, itemWhere)); break; }
            }
            return ListPlan.Of(type, elem, items);
        }
        if (e.ValueKind == JsonValueKind.Object && type.IsClass && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var members = MemberAccess.Of(type);
            var parts = new List<(MemberAccess, ValuePlan)>();
            foreach (var p in e.EnumerateObject())
            {
                // Lets files carry notes inside objects; a member called "comment" can't be set
                // this way.
                if (p.Name == "comment") continue;
                var partWhere = $"{where}.{p.Name}";
                if (!deferFaults)
                {
                    if (!members.TryGetValue(p.Name, out var m)) throw new SceneDataException($"{where}: {type.Name} has no field '{p.Name}'");
                    parts.Add((m, Value(p.Value, m.Type, partWhere, late, false)));
                    continue;
                }
                // There is no member to pair with the plan, so the null relies on FailPlan failing
                // before it is used. The flag is set by hand because Retry is not involved.
                if (!members.TryGetValue(p.Name, out var dm)) { parts.Add((null!, new FailPlan($"{where}: {type.Name} has no field '{p.Name}'"))); _faulty = true; break; }
                try { parts.Add((dm, Value(p.Value, dm.Type, partWhere, late, true))); }
                catch (Exception) { parts.Add((dm, Retry(p.Value, dm.Type, partWhere))); break; }
            }
            return new ObjectPlan(MemberAccess.FactoryOf(type), parts.ToArray(), where);
        }
        throw new FormatException($"cannot read {e.ValueKind} as {type.Name}");
    }

    /// <summary>A part that could not be read: read again (and fail again) each time a copy is made.</summary>
    private sealed class RetryPlan(Compiler compiler, JsonElement e, Type type, string where) : ValuePlan
    {
        /// <summary>
        /// References are allowed, as late fields are made once the objects exist. Faults are not
        /// deferred again, so the error is thrown now instead of yielding another retry.
        /// </summary>
        public override object? Make(Builder b, GameObject root) => compiler.Value(e, type, where, late: true, deferFaults: false).Make(b, root);
    }
}
