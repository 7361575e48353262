using System.Text.Json;
using Reef;
using Reef.Art;
using Reef.Data;
using Reef.Scenes;

namespace Sharks;

/// <summary>Puts the game's content together: component types, layers, art, templates and the scene list.</summary>
public static class SharksGame
{
    /// <summary>The folder of scene and template files beside the game's assembly.</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Reads the scene list, the layers and every template, and reads each template into copyable form, so that a
    /// template that only a spawner or a behaviour copies is checked before play too. The first mistake is thrown
    /// (one line naming the file and what is wrong); with <paramref name="errors"/> every mistake goes there instead
    /// and what can be read is kept.
    /// </summary>
    /// <param name="warn">where the loader's warnings go (the log when not given)</param>
    public static (ContentLibrary Content, SceneList Scenes) Load(string contentRoot, IGameArt art, List<string>? errors = null, Action<string>? warn = null)
    {
        var content = new ContentLibrary();
        if (warn is not null) content.Warn = warn;
        content.AddComponentTypes(typeof(Runtime).Assembly);
        content.AddComponentTypes(typeof(SharksGame).Assembly);

        var listFile = Path.Combine(contentRoot, "scenes.json");
        using var doc = ReadSceneList(listFile);
        Layers(doc.RootElement, content, listFile, errors);

        art.Register(content);

        foreach (var t in ReadTemplates(contentRoot, content, errors)) Try(errors, () => content.AddTemplate(t));
        content.CompileTemplates(errors);

        return (content, Scenes(doc, listFile, contentRoot, errors));
    }

    /// <summary>
    /// Reads every file of the templates folder (not yet added to the library): the first mistake is thrown, or with
    /// <paramref name="errors"/> added there and the file left out.
    /// </summary>
    public static List<Template> ReadTemplates(string contentRoot, ContentLibrary content, List<string>? errors = null)
    {
        var list = new List<Template>();
        var templatesDir = Path.Combine(contentRoot, "templates");
        if (!Directory.Exists(templatesDir)) return list;
        foreach (var file in Directory.EnumerateFileSystemEntries(templatesDir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(contentRoot, file);
            Try(errors, () => list.AddRange(SceneFile.ParseTemplates(relative, ContentFiles.ReadText(file, relative), content)));
        }
        return list;
    }

    /// <summary>Only the list of scenes (quick: the templates are not read), to check a scene asked for before anything opens.</summary>
    public static SceneList LoadScenes(string contentRoot)
    {
        var listFile = Path.Combine(contentRoot, "scenes.json");
        using var doc = ReadSceneList(listFile);
        return Scenes(doc, listFile, contentRoot, null);
    }

    private static void Try(List<string>? errors, Action read)
    {
        try { read(); }
        catch (SceneDataException e) when (errors is not null) { errors.Add(e.Message); }
    }

    private static void Fault(List<string>? errors, string message)
    {
        if (errors is null) throw new SceneDataException(message);
        errors.Add(message);
    }

    private static void Layers(JsonElement root, ContentLibrary content, string listFile, List<string>? errors)
    {
        if (root.ValueKind != JsonValueKind.Object) { Fault(errors, $"{listFile}: the scene list is one JSON object"); return; }
        if (!root.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Object)
            Fault(errors, $"{listFile}: \"layers\" must be an object of layer names and numbers 0 to 31");
        else
            foreach (var layer in layers.EnumerateObject())
            {
                if (layer.Value.ValueKind != JsonValueKind.Number || !layer.Value.TryGetInt32(out var n) || n is < 0 or > 31)
                    Fault(errors, $"{listFile}: layer \"{layer.Name}\" is {layer.Value.GetRawText()}; layers are numbered 0 to 31");
                else content.DefineLayer(layer.Name, n);
            }
        if (!root.TryGetProperty("drawingLayers", out var drawing)) return;
        if (drawing.ValueKind != JsonValueKind.Object) { Fault(errors, $"{listFile}: \"drawingLayers\" must be an object of names and whole numbers"); return; }
        foreach (var layer in drawing.EnumerateObject())
        {
            if (layer.Value.ValueKind != JsonValueKind.Number || !layer.Value.TryGetInt32(out var order))
                Fault(errors, $"{listFile}: drawing layer \"{layer.Name}\" is {layer.Value.GetRawText()}, not a whole number");
            else content.DefineDrawingLayer(layer.Name, order);
        }
    }

    private static SceneList Scenes(JsonDocument doc, string listFile, string contentRoot, List<string>? errors)
    {
        var scenes = new SceneList();
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("scenes", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            Fault(errors, $"{listFile}: \"scenes\" must be a list of {{\"name\", \"file\"}} entries");
            return scenes;
        }
        var i = 0;
        foreach (var s in list.EnumerateArray())
        {
            var at = $"{listFile}: scene {i++}";
            if (s.ValueKind != JsonValueKind.Object) { Fault(errors, $"{at}: an entry is {{\"name\": ..., \"file\": ...}}"); continue; }
            var name = s.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : null;
            var file = s.TryGetProperty("file", out var f) && f.ValueKind == JsonValueKind.String ? f.GetString()! : null;
            if (string.IsNullOrEmpty(name)) { Fault(errors, $"{at}: \"name\" must be the scene's name, not {Shown(s, "name")}"); continue; }
            at = $"{listFile}: scene \"{name}\"";
            if (string.IsNullOrEmpty(file)) { Fault(errors, $"{at}: \"file\" must name a file of the content folder, not {Shown(s, "file")}"); continue; }
            if (ContentFiles.Inside(contentRoot, file) is null) { Fault(errors, $"{at}: \"{file}\" lies outside the content folder"); continue; }
            if (scenes.IndexOf(name) >= 0) { Fault(errors, $"{at}: two scenes of the list have this name (build indices {scenes.IndexOf(name)} and {i - 1})"); continue; }
            scenes.Add(name, file);
        }
        if (scenes.Count == 0 && (errors is null || errors.Count == 0)) Fault(errors, $"{listFile}: \"scenes\" is empty; the game starts in its first scene");
        return scenes;
    }

    private static string Shown(JsonElement entry, string field) =>
        entry.TryGetProperty(field, out var v) ? v.GetRawText() : "missing";

    private static JsonDocument ReadSceneList(string listFile)
    {
        var text = ContentFiles.ReadText(listFile, listFile);
        try
        {
            return JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e) { throw new SceneDataException($"{listFile}: not valid JSON ({e.Message})", e); }
    }
}
