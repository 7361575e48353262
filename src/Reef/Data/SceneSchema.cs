/*
 * Builds one JSON Schema document by walking the component types of the library and the members
 * MemberAccess reports for each. Write first finds which enums and base classes are shared, then
 * writes a definition for each base and each component, and last the object, change and file
 * shapes that refer to them. The helpers pass the same defs object along, and Value adds enum and
 * nested value definitions to it as it meets them. Definitions point to each other by name, which
 * lets objects hold children and value types hold themselves.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.Json.Nodes;
using Reef.Audio;
using Reef.Rendering;
using Reef.Scenes;

namespace Reef.Data;

/// <summary>
/// The JSON Schema of scene and template files, made from the component types the content library knows and their
/// fields (and from nothing of the content itself, so that it changes only with the code): an editor that reads it completes component types, field names and value shapes and underlines what the
/// loader would refuse. Content files name it with <c>"$schema"</c>; the game writes it with --write-schema.
/// </summary>
public static class SceneSchema
{
    /// <summary>The schema's file, at the top of the content folder.</summary>
    public const string FileName = "scene-files.schema.json";

    /// <summary>
    /// The two shared sets must be complete before any field is written: they decide whether a
    /// field is spelled out in place or becomes a reference to a definition.
    /// </summary>
    public static string Write(ContentLibrary library)
    {
        var defs = new JsonObject
        {
            ["vector"] = new JsonObject
            {
                ["description"] = "[x, y] or [x, y, z]",
                ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = 2, ["maxItems"] = 3,
            },
            ["colour"] = new JsonObject { ["description"] = "\"#RRGGBB\" or \"#RRGGBBAA\"", ["type"] = "string", ["pattern"] = "^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$" },
            ["reference"] = new JsonObject { ["description"] = "an object: \"@/Path/From/The/Top\", \"@Part\" of the template being copied, \"@.\" its root", ["type"] = "string", ["pattern"] = "^@" },
            ["template"] = new JsonObject { ["description"] = "a template: \"$Name\"", ["type"] = "string", ["pattern"] = "^\\$" },
            ["drawingLayer"] = new JsonObject
            {
                ["description"] = "a drawing layer, by its name in the scene list's \"drawingLayers\" (a bare number is a warning)",
                ["type"] = new JsonArray("string", "integer"),
            },
            ["placement"] = new JsonObject
            {
                ["description"] = "a number, or [x, y, z] (rotation: degrees about z, or all three; scale: one number for all three)",
                ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "number" }, Ref("vector")),
            },
        };
        // Ordinal sorting keeps the order of the output independent of the culture and of the
        // order in which the library lists its types.
        var types = library.ComponentTypes.OrderBy(t => t.Key, StringComparer.Ordinal).ToList();
        var shared = SharedEnums(types.Select(t => t.Value));
        var componentRules = new JsonArray();
        // Starts with the placement entries and gains one entry for each component type in the
        // loop below; it becomes the property list of "change", so a component name is accepted
        // there beside "active" or "position".
        var setProperties = Placement(new JsonObject());
        var bases = SharedBases(types.Select(t => t.Value));
        // These definitions leave out "additionalProperties": a component applies them through
        // "allOf" beside its own fields, and a closed base definition would refuse those fields.
        foreach (var type in bases)
            defs["fieldsOf." + type.Name] = new JsonObject { ["properties"] = Declared(type, type, library, defs, shared, new JsonObject()) };
        foreach (var (name, type) in types)
        {
            defs["component." + name] = Fields(type, library, defs, shared, bases, name);
            // What a copy changes on a component is the component without its type: said once, by reference.
            defs["fields." + name] = new JsonObject
            {
                ["allOf"] = new JsonArray(Ref("component." + name)),
                ["not"] = new JsonObject { ["required"] = new JsonArray("type") },
            };
            // The cast picks Add(JsonNode) instead of the generic Add, which relies on
            // serialization that trimming and ahead-of-time compiling do not support.
            componentRules.Add((JsonNode)new JsonObject
            {
                // "required" matters here: "properties" alone also holds for an object without a
                // "type", so such an object would match the "if" of each component and be measured
                // against all of their rules at once.
                ["if"] = new JsonObject { ["properties"] = new JsonObject { ["type"] = new JsonObject { ["const"] = name } }, ["required"] = new JsonArray("type") },
                ["then"] = Ref("component." + name),
            });
            setProperties[name] = Ref("fields." + name);
        }
        // All the if/then rules are applied to each component, but only the one whose "const"
        // equals its "type" has an effect. The enum refuses a type name the library does not know,
        // which no rule would catch.
        defs["component"] = new JsonObject
        {
            ["type"] = "object",
            ["required"] = new JsonArray("type"),
            ["properties"] = new JsonObject { ["type"] = new JsonObject { ["description"] = "the component's class", ["enum"] = Names(types.Select(t => t.Key)) } },
            ["allOf"] = componentRules,
        };
        // Closed, so a misspelled component name is underlined. "layer" is not among the entries
        // because SceneFile.ReadOverride has no case for it either.
        defs["change"] = new JsonObject
        {
            ["description"] = "what a copy changes on one object inside it: its placement, switch and tag, and fields of its components by type",
            ["type"] = "object", ["properties"] = setProperties, ["additionalProperties"] = false,
        };
        // Any text passes, since the schema is made without the content's layer list; whether the
        // name exists is checked by SceneFile.ReadObject when the file is read. The number range
        // is the one that method enforces.
        var layer = new JsonObject
        {
            ["description"] = "a layer, by its name in the scene list's \"layers\" (or a number 0 to 31)",
            ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "string" }, new JsonObject { ["type"] = "integer", ["minimum"] = 0, ["maximum"] = 31 }),
        };
        // "children" refers back to this same definition, so nesting may go to any depth. The
        // entry names match the cases of SceneFile.ReadObject, which throws on an unknown one; an
        // entry added there has to be added here too, or editors will underline it.
        defs["object"] = new JsonObject
        {
            ["description"] = "an object of the scene, or a copy of a template (\"copy\") with what it changes (\"set\")",
            ["type"] = "object",
            ["properties"] = Placement(new JsonObject
            {
                ["name"] = new JsonObject { ["type"] = "string" },
                ["copy"] = new JsonObject { ["description"] = "the name of the template this object is a copy of", ["type"] = "string" },
                ["layer"] = layer,
                ["components"] = new JsonObject { ["type"] = "array", ["items"] = Ref("component") },
                ["children"] = new JsonObject { ["type"] = "array", ["items"] = Ref("object") },
                ["set"] = new JsonObject
                {
                    ["description"] = "changes to objects inside the copy, by their path from it (\"\" for the copy itself)",
                    ["type"] = "object", ["additionalProperties"] = Ref("change"),
                },
            }),
            ["additionalProperties"] = false,
        };
        // The closed list of entries mirrors the names SceneFile.ReadScene accepts, "$schema"
        // among them, so that a content file can point to its schema without being refused.
        var schema = new JsonObject
        {
            ["$schema"] = "https://json-schema.org/draft/2020-12/schema",
            ["title"] = "Scene or template file",
            ["description"] = "A scene (\"objects\") or a file of templates (\"templates\"); see docs/scene-files.md. Written by shark-reef --write-schema.",
            ["type"] = "object",
            ["properties"] = new JsonObject
            {
                ["$schema"] = new JsonObject { ["type"] = "string" },
                ["scene"] = new JsonObject { ["description"] = "the scene's name (the file's name when not given)", ["type"] = "string" },
                ["comment"] = new JsonObject { ["type"] = "string" },
                ["base"] = new JsonObject { ["description"] = "a scene of the list this scene is built on: its objects first, changed as \"set\" says", ["type"] = "string" },
                ["set"] = new JsonObject
                {
                    ["description"] = "changes to objects of the base scene, by their path from the top of it",
                    ["type"] = "object", ["additionalProperties"] = Ref("change"),
                },
                ["objects"] = new JsonObject { ["type"] = "array", ["items"] = Ref("object") },
                ["templates"] = new JsonObject { ["type"] = "object", ["additionalProperties"] = Ref("object") },
            },
            ["additionalProperties"] = false,
            ["definitions"] = defs,
        };
        return ContentTidy.Write(schema);
    }

    /// <summary>
    /// Adds to the object it is given and returns that same object. Both "change" and "object" go
    /// through here, which keeps the entries they have in common alike.
    /// </summary>
    private static JsonObject Placement(JsonObject properties)
    {
        properties["comment"] = new JsonObject { ["type"] = "string" };
        properties["active"] = new JsonObject { ["type"] = "boolean" };
        properties["tag"] = new JsonObject { ["type"] = "string" };
        properties["position"] = Ref("vector");
        properties["rotation"] = Ref("placement");
        properties["scale"] = Ref("placement");
        return properties;
    }

    /// <summary>
    /// Each call makes a new array, because a JsonNode can have only one parent and an array
    /// already placed in the schema could not be placed again.
    /// </summary>
    private static JsonArray Names(IEnumerable<string> names)
    {
        var a = new JsonArray();
        foreach (var n in names) a.Add((JsonNode)JsonValue.Create(n));
        return a;
    }

    /// <summary>
    /// Makes a new node on each call for the same reason: adding a node that already has a parent
    /// throws. The name must match a key of defs exactly, as nothing here checks that the
    /// definition exists.
    /// </summary>
    private static JsonObject Ref(string def) => new() { ["$ref"] = "#/definitions/" + def };

    /// <summary>
    /// A component's fields: its own, and those of the engine classes it is made from. The fields of a class that more
    /// than one component type is made from (a widget's place, a renderer's layer) are said once, in that class's
    /// definition, and the component refers to it.
    /// </summary>
    private static JsonObject Fields(Type type, ContentLibrary library, JsonObject defs, HashSet<Type> shared, HashSet<Type> bases, string name)
    {
        // "type" and "comment" are no members of the component, so they are listed by hand; the
        // closed schemas returned below would otherwise refuse them.
        var properties = new JsonObject
        {
            ["type"] = new JsonObject { ["const"] = name },
            ["comment"] = new JsonObject { ["type"] = "string" },
        };
        var from = new JsonArray();
        // A component type others are made from (a button is an image) refers to its own fields' definition too.
        for (var b = type; b is not null; b = b.BaseType)
            if (bases.Contains(b)) from.Add((JsonNode)Ref("fieldsOf." + b.Name));
        // With no single declaring class given, this adds just the fields that the "fieldsOf."
        // references above do not cover.
        Declared(type, null, library, defs, shared, properties, bases);
        // "additionalProperties" sees only the "properties" beside it and would refuse fields that
        // come in through "allOf". "unevaluatedProperties" also counts what the referenced
        // definitions accepted, so inherited fields pass and unknown ones are still refused.
        if (from.Count == 0) return new JsonObject { ["type"] = "object", ["properties"] = properties, ["additionalProperties"] = false };
        return new JsonObject { ["type"] = "object", ["allOf"] = from, ["properties"] = properties, ["unevaluatedProperties"] = false };
    }

    /// <summary>The fields of <paramref name="type"/> declared by <paramref name="only"/>, or, with none given, those not declared by a shared class.</summary>
    private static JsonObject Declared(Type type, Type? only, ContentLibrary library, JsonObject defs, HashSet<Type> shared, JsonObject properties, HashSet<Type>? bases = null)
    {
        foreach (var (field, m) in MemberAccess.Of(type))
        {
            var owner = m.Info.DeclaringType;
            // A caller passes either only or bases; with neither, the second test would fail on a
            // null set. If a shared class declares "Size" and a component made from it declares
            // "Speed", the call for the class keeps "Size" and the call for the component keeps
            // "Speed".
            if (only is not null ? owner != only : owner is not null && bases!.Contains(owner)) continue;
            // The drawing layer mark is tested before the type, because such a field is written by
            // a layer's name and the schema of its plain type would not say so.
            properties[field] = m.IsDrawingLayer ? Ref("drawingLayer") : Value(m.Type, library, defs, shared, 0);
        }
        return properties;
    }

    /// <summary>
    /// The engine classes more than one component type is made from that declare fields of their own, below the
    /// behaviour every component is (whose switch each component lists itself).
    /// </summary>
    private static HashSet<Type> SharedBases(IEnumerable<Type> componentTypes)
    {
        // Counting starts at the base type, so a class does not count itself. A component class
        // with one component made from it counts 1 and is not shared; with two it counts 2 and is.
        // A class that declares no members of its own is dropped, since its definition would be
        // empty.
        var uses = new Dictionary<Type, int>();
        foreach (var type in componentTypes)
            for (var b = type.BaseType; b is not null && b != typeof(Behaviour) && b != typeof(Component); b = b.BaseType)
                uses[b] = uses.GetValueOrDefault(b) + 1;
        var bases = new HashSet<Type>();
        foreach (var (type, count) in uses)
            if (count > 1 && MemberAccess.Of(type).Values.Any(m => m.Info.DeclaringType == type)) bases.Add(type);
        return bases;
    }

    /// <summary>The kinds of choice that more than one field of the components offers (a widget's place): one definition each.</summary>
    private static HashSet<Type> SharedEnums(IEnumerable<Type> componentTypes)
    {
        // An inherited field counts once for each component type that has it, so one enum field on
        // a base of two components already counts 2. Enums found only behind a nullable, in a list
        // or in a nested value are not counted, and Value writes them in place.
        var uses = new Dictionary<Type, int>();
        foreach (var type in componentTypes)
            foreach (var m in MemberAccess.Of(type).Values)
                if (m.Type.IsEnum) uses[m.Type] = uses.GetValueOrDefault(m.Type) + 1;
        return [.. uses.Where(u => u.Value > 1).Select(u => u.Key)];
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Reflected.KeptWhole)]
    private static JsonNode Value(Type type, ContentLibrary library, JsonObject defs, HashSet<Type> shared, int depth)
    {
        // Unwrapped first, so that the tests below see the plain type; a float? becomes a number
        // or null.
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return new JsonObject { ["anyOf"] = new JsonArray(Value(inner, library, defs, shared, depth), new JsonObject { ["type"] = "null" }) };
        if (type == typeof(float) || type == typeof(double)) return new JsonObject { ["type"] = "number" };
        if (type == typeof(int) || type == typeof(long)) return new JsonObject { ["type"] = "integer" };
        if (type == typeof(bool)) return new JsonObject { ["type"] = "boolean" };
        if (type == typeof(string)) return new JsonObject { ["type"] = new JsonArray("string", "null") };
        if (type.IsEnum)
        {
            if (!shared.Contains(type)) return new JsonObject { ["enum"] = Names(Enum.GetNames(type)) };
            // Written again at each use, with the same names each time, so the repeat changes
            // nothing.
            defs["enum." + type.Name] = new JsonObject { ["enum"] = Names(Enum.GetNames(type)) };
            return Ref("enum." + type.Name);
        }
        if (type == typeof(Vector2) || type == typeof(Vector3)) return Ref("vector");
        if (type == typeof(Color)) return Ref("colour");
        if (type == typeof(Sprite)) return new JsonObject { ["description"] = "a sprite, by name", ["type"] = new JsonArray("string", "null") };
        if (type == typeof(AudioClip)) return new JsonObject { ["description"] = "a sound, by name", ["type"] = new JsonArray("string", "null") };
        if (type == typeof(Template)) return new JsonObject { ["anyOf"] = new JsonArray(Ref("template"), new JsonObject { ["type"] = "null" }) };
        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type))
            return new JsonObject { ["anyOf"] = new JsonArray(Ref("reference"), new JsonObject { ["type"] = "null" }) };
        var element = type.IsArray ? type.GetElementType()
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
        // Handles nesting by calling itself: a List of float arrays becomes an array of arrays of
        // numbers.
        if (element is not null) return new JsonObject { ["type"] = "array", ["items"] = Value(element, library, defs, shared, depth + 1) };
        // Strings, sprites, sounds, templates, components and lists are classes too, and must have
        // returned before this test. Each step into a list or a nested value adds 1 to depth, and
        // from 6 on the value is left unchecked.
        if (type.IsClass && type.GetConstructor(Type.EmptyTypes) is not null && depth < 6)
        {
            // A value made of fields of its own (an animator's state, a button's call): one definition a type.
            var key = "value." + type.Name;
            if (!defs.ContainsKey(key))
            {
                // The empty entry holds the key while the members are read: a type that contains
                // itself, directly or through a list, then finds the key and returns a reference
                // instead of recursing again. The full definition replaces it below.
                defs[key] = new JsonObject();
                var properties = new JsonObject { ["comment"] = new JsonObject { ["type"] = "string" } };
                foreach (var (name, m) in MemberAccess.Of(type)) properties[name] = Value(m.Type, library, defs, shared, depth + 1);
                defs[key] = new JsonObject { ["type"] = "object", ["properties"] = properties, ["additionalProperties"] = false };
            }
            return Ref(key);
        }
        // An empty schema accepts any value, so a type without a case above, or one nested too
        // deep, is not underlined in the editor.
        return new JsonObject();
    }
}
