using System.Text.Json;
using System.Text.Json.Nodes;

namespace Sharks.Tests;

/// <summary>Rules the game's code relies on that the content files must keep, read from the files themselves.</summary>
public class ContentRulesTests
{
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly Lazy<Reef.Data.ContentLibrary> Library =
        new(() => SharksGame.Load(SharksGame.DefaultContentRoot, new Sharks.Art.SharkArt(), new List<string>(), _ => { }).Content);

    /// <summary>Every template (name, file, object) and every object of every scene file, with the roots marked.</summary>
    internal static IEnumerable<(string File, string Path, JsonObject Node, bool Root)> Objects()
    {
        var root = SharksGame.DefaultContentRoot;
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(root, file);
            if (relative is "scenes.json" || relative.StartsWith("fonts", StringComparison.Ordinal)) continue;
            // Read in the tidy form, so that a default written out in one file and left out in another is no difference.
            var json = JsonNode.Parse(Reef.Data.ContentTidy.Tidy(File.ReadAllText(file), Library.Value, null), documentOptions: Lenient)!.AsObject();
            if (json["templates"] is JsonObject templates)
                foreach (var (name, t) in templates)
                    foreach (var o in Walk(relative, name, t!.AsObject(), true)) yield return o;
            if (json["objects"] is JsonArray objects)
                foreach (var o in objects)
                    foreach (var x in Walk(relative, (string?)o!["name"] ?? (string?)o["copy"] ?? "?", o.AsObject(), true)) yield return x;
        }
    }

    private static IEnumerable<(string, string, JsonObject, bool)> Walk(string file, string path, JsonObject node, bool root)
    {
        yield return (file, path, node, root);
        if (node["children"] is JsonArray children)
            foreach (var c in children)
                foreach (var x in Walk(file, path + "/" + ((string?)c!["name"] ?? (string?)c["copy"] ?? "?"), c.AsObject(), false)) yield return x;
    }

    private static bool Has(JsonObject node, Func<string, bool> type) =>
        node["components"] is JsonArray cs && cs.Any(c => c?["type"] is JsonValue v && type((string)v!));

    /// <summary>
    /// An enemy shark's tagged collider sits on a child of its root: the eating rule removes the collider's parent,
    /// so one on the root would leave the eaten shark swimming.
    /// </summary>
    [Fact]
    public void Every_enemy_shark_has_its_tagged_collider_on_a_child()
    {
        var wrong = Objects()
            .Where(o => o.Root && (string?)o.Node["tag"] == "EnemySharks" && Has(o.Node, t => t == "EnemyShark") && Has(o.Node, t => t.EndsWith("Collider2D", StringComparison.Ordinal)))
            .Select(o => $"{o.File}: {o.Path}")
            .ToList();
        Assert.Empty(wrong);
    }

    /// <summary>What a copy's "set" can change on an object: its switch, tag and placement, and its components' values.</summary>
    private static readonly HashSet<string> Settable = ["name", "comment", "active", "tag", "position", "rotation", "scale"];

    /// <summary>The shape of an object with every value a "set" could give left out: keys, component types and field names, children.</summary>
    private static string Shape(JsonObject o)
    {
        var b = new System.Text.StringBuilder("{");
        foreach (var (k, v) in o.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (Settable.Contains(k)) continue;
            b.Append(k).Append(':');
            if (k == "components" && v is JsonArray cs)
                foreach (var c in cs.OfType<JsonObject>())
                    b.Append((string?)c["type"]).Append('(').AppendJoin(',', c.Select(f => f.Key).Where(f => f is not ("type" or "comment")).Order(StringComparer.Ordinal)).Append(')');
            else if (k == "children" && v is JsonArray children)
                foreach (var c in children.OfType<JsonObject>())
                    b.Append((string?)c["name"] ?? (string?)c["copy"]).Append('=').Append(c.ContainsKey("copy") ? c.ToJsonString() : Shape(c)).Append(';');
            else b.Append(v?.ToJsonString());
            b.Append(' ');
        }
        return b.Append('}').ToString();
    }

    /// <summary>How much an object says: its components' entries and its children, all the way down.</summary>
    private static int Weight(JsonObject o) =>
        (o["components"] as JsonArray)?.OfType<JsonObject>().Sum(c => c.Count) ?? 0
        + ((o["children"] as JsonArray)?.OfType<JsonObject>().Sum(c => 1 + Weight(c)) ?? 0);

    private static string Without(JsonObject o, params string[] keys)
    {
        var copy = (JsonObject)o.DeepClone();
        foreach (var k in keys) copy.Remove(k);
        return copy.ToJsonString();
    }

    /// <summary>
    /// Each thing said once: no two top-level objects or templates of the content are the same, or differ only in
    /// values a copy's "set" could give (then one is a template and the other its copy). Copies are uses of a
    /// template and may repeat; an object of one bare component is too small to share.
    /// </summary>
    [Fact]
    public void No_two_pieces_of_the_content_are_the_same_or_differ_only_in_values()
    {
        var pieces = Objects().Where(o => o.Root && !o.Node.ContainsKey("copy")).ToList();
        var repeats = new List<string>();
        foreach (var same in pieces.Where(p => Weight(p.Node) >= 2).GroupBy(p => Without(p.Node, "name", "comment")).Where(g => g.Count() > 1))
            repeats.Add("the same: " + string.Join(", ", same.Select(p => $"{p.File}: {p.Path}")));
        foreach (var alike in pieces.Where(p => Weight(p.Node) >= 6).GroupBy(p => Shape(p.Node)).Where(g => g.Count() > 1))
            if (alike.Select(p => Without(p.Node, "name", "comment")).Distinct().Count() > 1)
                repeats.Add("differing only in values: " + string.Join(", ", alike.Select(p => $"{p.File}: {p.Path}")));
        Assert.Empty(repeats);
    }

    /// <summary>Every scene and template file names the schema, so that an editor completes and checks it.</summary>
    [Fact]
    public void Every_content_file_names_the_schema()
    {
        var root = SharksGame.DefaultContentRoot;
        var schema = Path.Combine(root, Reef.Data.SceneSchema.FileName);
        Assert.True(File.Exists(schema), schema);
        var missing = new List<string>();
        foreach (var dir in new[] { "scenes", "templates" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, dir), "*.json", SearchOption.AllDirectories))
            {
                var named = (string?)JsonNode.Parse(File.ReadAllText(file), documentOptions: Lenient)!["$schema"];
                if (named is null || Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, named)) != Path.GetFullPath(schema))
                    missing.Add($"{Path.GetRelativePath(root, file)}: {named ?? "no \"$schema\""} (tools/tidy-content.sh names it)");
            }
        Assert.Empty(missing);
    }

    /// <summary>Hand-edited files stay clean: each is as the tidy command writes it (tools/tidy-content.sh).</summary>
    [Fact]
    public void Every_content_file_is_in_its_tidy_form()
    {
        var root = SharksGame.DefaultContentRoot;
        var (content, _) = SharksGame.Load(root, new Sharks.Art.SharkArt(), new List<string>(), _ => { });
        var untidy = new List<string>();
        foreach (var dir in new[] { "scenes", "templates" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, dir), "*.json", SearchOption.AllDirectories))
            {
                var text = File.ReadAllText(file);
                if (Reef.Data.ContentTidy.Tidy(text, content, "../" + Reef.Data.SceneSchema.FileName) != text) untidy.Add(Path.GetRelativePath(root, file));
            }
        Assert.True(untidy.Count == 0, $"not in their tidy form (run tools/tidy-content.sh): {string.Join(", ", untidy)}");
    }
}
