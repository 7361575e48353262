using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Reef.Rendering;
using Reef.Ui;

namespace Reef.Data;

/// <summary>
/// Rewrites a scene or template file in its tidy form, so that hand-edited files stay clean: what goes without saying
/// goes (an object's default switch, tag, layer and placement; a component's values equal to a fresh component's),
/// numbers are written short (1.8, not 1.8000000000000003; 20, not 20.0), a widget's anchors and pivot at one point
/// become a <c>"Place"</c>, drawing-layer numbers become their names, and the file names its schema. What a copy
/// says ("set", and a copy's own placement) is kept as written: there a default value changes the template's. The
/// result loads into the same objects as the file did; tidying a tidy file changes nothing.
/// </summary>
public static class ContentTidy
{
    private const int Width = 120;
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <param name="schema">the schema's path as the file should name it (relative to the file), or null to leave "$schema" as it is</param>
    public static string Tidy(string json, ContentLibrary library, string? schema)
    {
        var root = JsonNode.Parse(json, documentOptions: Lenient) as JsonObject
                   ?? throw new FormatException("a scene or template file holds one JSON object");
        var tidy = new JsonObject();
        if (schema is not null) tidy["$schema"] = schema;
        foreach (var (key, value) in root.ToList())
        {
            if (key == "$schema" && schema is not null) continue;
            root.Remove(key);
            tidy[key] = value;
        }
        if (tidy["objects"] is JsonArray objects)
            foreach (var o in objects) if (o is JsonObject obj) Object(obj, library);
        if (tidy["templates"] is JsonObject templates)
            foreach (var (_, t) in templates) if (t is JsonObject obj) Object(obj, library);
        // A scene built on another changes the base scene's objects as a copy's "set" changes its template's.
        if (tidy["set"] is JsonObject baseChanges) Changes(baseChanges, library);
        var b = new StringBuilder();
        Write(b, tidy, 0, 0);
        return b.Append('\n').ToString();
    }

    private static void Object(JsonObject o, ContentLibrary library)
    {
        var copy = o.ContainsKey("copy");
        if (!copy)
        {
            // A copy's own placement and switch change its template's, so they stay whatever they say.
            DropIf(o, "active", v => v.GetValueKind() == JsonValueKind.True);
            DropIf(o, "tag", v => v.GetValueKind() == JsonValueKind.String && (string?)v == "Untagged");
            DropIf(o, "layer", v => (v.GetValueKind() == JsonValueKind.String && (string?)v == "Default") || IsNumber(v, 0));
            DropIf(o, "position", v => IsVector(v, 0f));
            DropIf(o, "rotation", v => IsNumber(v, 0) || IsVector(v, 0f));
            DropIf(o, "scale", v => IsNumber(v, 1) || IsVector(v, 1f));
        }
        if (o["components"] is JsonArray components)
            foreach (var c in components)
                if (c is JsonObject component && (string?)component["type"] is { } typeName && library.TryGetComponentType(typeName, out var type))
                    Fields(component, type, library, dropDefaults: true);
        if (o["set"] is JsonObject set) Changes(set, library);
        if (o["children"] is JsonArray children)
            foreach (var c in children) if (c is JsonObject child) Object(child, library);
    }

    private static void Changes(JsonObject set, ContentLibrary library)
    {
        foreach (var (_, change) in set)
            if (change is JsonObject fields)
                foreach (var (typeName, part) in fields.ToList())
                    if (part is JsonObject component && library.TryGetComponentType(typeName, out var type))
                        Fields(component, type, library, dropDefaults: false);
    }

    private static void Fields(JsonObject component, Type type, ContentLibrary library, bool dropDefaults)
    {
        var members = MemberAccess.Of(type);
        foreach (var (name, value) in component.ToList())
        {
            if (!members.TryGetValue(name, out var m) || value is null) continue;
            if (m.IsDrawingLayer && value.GetValueKind() == JsonValueKind.Number && value.AsValue().TryGetValue(out int order)
                && library.DrawingLayerName(order) is { } layer)
                component[name] = layer;
        }
        if (typeof(Widget).IsAssignableFrom(type)) Place(component, fresh: dropDefaults);
        if (!dropDefaults) return;
        var fresh = Fresh(type);
        if (fresh is null) return;
        foreach (var (name, value) in component.ToList())
        {
            if (!members.TryGetValue(name, out var m) || !m.IsPlain || value is null) continue;
            object? now;
            try { now = m.Get(fresh); }
            catch (Exception e) when (e is InvalidOperationException or NullReferenceException or System.Reflection.TargetInvocationException) { continue; }
            if (Same(value, now, m.Type, library)) component.Remove(name);
        }
    }

    /// <summary>Anchors and pivot written out at one point of the parent become the place of that point.</summary>
    /// <param name="fresh">a whole component, whose pivot is the centre when it says none (in a change it is the template's)</param>
    private static void Place(JsonObject component, bool fresh)
    {
        if (component["AnchorMin"] is not { } min || component["AnchorMax"] is not { } max) return;
        var p = new Vector2(0.5f, 0.5f);
        if (component["Pivot"] is { } pivot) { if (!TryVector(pivot, out p)) return; }
        else if (!fresh) return;
        if (!TryVector(min, out var a) || !TryVector(max, out var b) || a != b || a != p) return;
        var probe = new Widget { AnchorMin = a, AnchorMax = a, Pivot = a };
        if (probe.Place == Placement.Custom) return;
        // "Place" goes where "AnchorMin" was, so the fields keep their order.
        var entries = component.ToList();
        foreach (var (k, _) in entries) component.Remove(k);
        foreach (var (k, v) in entries)
        {
            if (k == "AnchorMin") component["Place"] = probe.Place.ToString();
            else if (k is not ("AnchorMax" or "Pivot")) component[k] = v;
        }
    }

    private static readonly Dictionary<Type, object?> Fresh_ = new();

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = Reflected.KeptWhole)]
    private static object? Fresh(Type type)
    {
        lock (Fresh_)
        {
            if (Fresh_.TryGetValue(type, out var done)) return done;
            object? made;
            try { made = MemberAccess.FactoryOf(type)(); }
            catch (Exception e) when (e is InvalidOperationException or NullReferenceException or System.Reflection.TargetInvocationException) { made = null; }
            Fresh_[type] = made;
            return made;
        }
    }

    /// <summary>Whether the file's value reads as the fresh component's, for the kinds of value whose reading is plain.</summary>
    private static bool Same(JsonNode value, object? now, Type type, ContentLibrary library)
    {
        var kind = value.GetValueKind();
        if (type == typeof(float)) return kind == JsonValueKind.Number && now is float f && (float)value.GetValue<double>() == f;
        if (type == typeof(double)) return kind == JsonValueKind.Number && now is double d && value.GetValue<double>() == d;
        if (type == typeof(int)) return kind == JsonValueKind.Number && now is int i && value.AsValue().TryGetValue(out int n) && n == i;
        if (type == typeof(bool)) return kind is JsonValueKind.True or JsonValueKind.False && now is bool x && value.GetValue<bool>() == x;
        if (type == typeof(string)) return kind == JsonValueKind.String && now is string s && value.GetValue<string>() == s;
        if (type.IsEnum) return kind == JsonValueKind.String && now is not null && value.GetValue<string>() == now.ToString();
        if (type == typeof(Vector2)) return TryVector(value, out var v2) && now is Vector2 w2 && v2 == w2;
        if (type == typeof(Vector3)) return value is JsonArray { Count: 3 } && TryVector3(value, out var v3) && now is Vector3 w3 && v3 == w3;
        if (type == typeof(Color))
        {
            if (kind != JsonValueKind.String || now is not Color c) return false;
            try { return Color.Parse(value.GetValue<string>()) == c; }
            catch (FormatException) { return false; }
        }
        return false;
    }

    private static bool TryVector(JsonNode? node, out Vector2 v)
    {
        v = default;
        if (node is not JsonArray { Count: 2 } a || a[0] is null || a[1] is null) return false;
        if (a[0]!.GetValueKind() != JsonValueKind.Number || a[1]!.GetValueKind() != JsonValueKind.Number) return false;
        v = new Vector2((float)a[0]!.GetValue<double>(), (float)a[1]!.GetValue<double>());
        return true;
    }

    private static bool TryVector3(JsonNode? node, out Vector3 v)
    {
        v = default;
        if (node is not JsonArray { Count: 3 } a) return false;
        foreach (var x in a) if (x is null || x.GetValueKind() != JsonValueKind.Number) return false;
        v = new Vector3((float)a[0]!.GetValue<double>(), (float)a[1]!.GetValue<double>(), (float)a[2]!.GetValue<double>());
        return true;
    }

    private static bool IsNumber(JsonNode v, double n) => v.GetValueKind() == JsonValueKind.Number && v.GetValue<double>() == n;

    private static bool IsVector(JsonNode v, float all)
    {
        if (v is not JsonArray { Count: 2 or 3 } a) return false;
        foreach (var x in a) if (x is null || x.GetValueKind() != JsonValueKind.Number || (float)x.GetValue<double>() != all) return false;
        // [x, y] leaves z at 0 for a position and at 1 for a scale, so [1, 1] is the default scale too.
        return true;
    }

    private static void DropIf(JsonObject o, string key, Func<JsonNode, bool> isDefault)
    {
        if (o[key] is { } v && isDefault(v)) o.Remove(key);
    }

    // ---- writing ---------------------------------------------------------------------------------

    /// <summary>A JSON tree written as content files are.</summary>
    internal static string Write(JsonNode node)
    {
        var b = new StringBuilder();
        Write(b, node, 0, 0);
        return b.Append('\n').ToString();
    }

    /// <summary>
    /// Two spaces a level; a list or object on one line when it fits in the width and holds no objects of a scene
    /// (components or children), one entry a line otherwise.
    /// </summary>
    private static void Write(StringBuilder b, JsonNode? node, int indent, int used)
    {
        if (node is JsonObject o)
        {
            if (o.Count == 0) { b.Append("{}"); return; }
            var inline = Inline(o);
            if (!Spreads(o) && used + inline.Length <= Width) { b.Append(inline); return; }
            b.Append("{\n");
            var i = 0;
            foreach (var (k, v) in o)
            {
                b.Append(' ', indent + 2);
                var key = Quote(k) + ": ";
                b.Append(key);
                Write(b, v, indent + 2, indent + 2 + key.Length + 1);
                b.Append(++i < o.Count ? ",\n" : "\n");
            }
            b.Append(' ', indent).Append('}');
        }
        else if (node is JsonArray a)
        {
            if (a.Count == 0) { b.Append("[]"); return; }
            var inline = Inline(a);
            if (!a.Any(x => x is JsonObject xo && Spreads(xo)) && used + inline.Length <= Width) { b.Append(inline); return; }
            b.Append("[\n");
            for (var i = 0; i < a.Count; i++)
            {
                b.Append(' ', indent + 2);
                Write(b, a[i], indent + 2, indent + 3);
                b.Append(i + 1 < a.Count ? ",\n" : "\n");
            }
            b.Append(' ', indent).Append(']');
        }
        else b.Append(Scalar(node));
    }

    /// <summary>An object of a scene, or one that holds them, is written one entry a line.</summary>
    private static bool Spreads(JsonObject o) =>
        o.ContainsKey("components") || o.ContainsKey("children") || o.ContainsKey("objects") || o.ContainsKey("templates") || o.ContainsKey("set") || o.ContainsKey("base");

    private static string Inline(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                return "{" + string.Join(", ", o.Select(p => Quote(p.Key) + ": " + Inline(p.Value))) + "}";
            case JsonArray a:
                return "[" + string.Join(", ", a.Select(Inline)) + "]";
            default:
                return Scalar(node);
        }
    }

    private static string Scalar(JsonNode? node)
    {
        if (node is null) return "null";
        var kind = node.GetValueKind();
        if (kind == JsonValueKind.Number) return Number(node.ToJsonString());
        if (kind == JsonValueKind.String) return Quote(node.GetValue<string>());
        return node.ToJsonString();
    }

    /// <summary>A text as JSON writes it, letters beyond ASCII as they are (the files are UTF-8).</summary>
    private static string Quote(string s)
    {
        var b = new StringBuilder(s.Length + 2).Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': b.Append("\\\""); break;
                case '\\': b.Append("\\\\"); break;
                case '\n': b.Append("\\n"); break;
                case '\t': b.Append("\\t"); break;
                case '\r': b.Append("\\r"); break;
                default:
                    if (c < ' ') b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else b.Append(c);
                    break;
            }
        }
        return b.Append('"').ToString();
    }

    /// <summary>
    /// A number in its shortest form: whole numbers without ".0", and the noise of decimal sums (1.8000000000000003)
    /// gone wherever the value read as the game reads it (a 32-bit number) stays the same.
    /// </summary>
    internal static string Number(string raw)
    {
        if (!double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || double.IsInfinity(d)) return raw;
        if (d == Math.Floor(d) && Math.Abs(d) < 1e15) return ((long)d).ToString(CultureInfo.InvariantCulture);
        var shortest = d.ToString("R", CultureInfo.InvariantCulture);
        var single = ((float)d).ToString("R", CultureInfo.InvariantCulture);
        var best = single.Length < shortest.Length && Math.Abs((float)d - d) <= Math.Abs(d) * 1e-6 ? single : shortest;
        return best.Length <= raw.Length ? best : raw;
    }
}
