using System.Text.Json;
using System.Text.Json.Nodes;

namespace Sharks.Tests;

/// <summary>Rules the game's code relies on that the content files must keep, read from the files themselves.</summary>
public class ContentRulesTests
{
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Every template (name, file, object) and every object of every scene file, with the roots marked.</summary>
    internal static IEnumerable<(string File, string Path, JsonObject Node, bool Root)> Objects()
    {
        var root = SharksGame.DefaultContentRoot;
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(root, file);
            if (relative is "scenes.json" || relative.StartsWith("fonts", StringComparison.Ordinal)) continue;
            var json = JsonNode.Parse(File.ReadAllText(file), documentOptions: Lenient)!.AsObject();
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
}
