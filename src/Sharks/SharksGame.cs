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

    public static (ContentLibrary Content, SceneList Scenes) Load(string contentRoot, IGameArt art)
    {
        var content = new ContentLibrary();
        content.AddComponentTypes(typeof(Runtime).Assembly);
        content.AddComponentTypes(typeof(SharksGame).Assembly);

        var listFile = Path.Combine(contentRoot, "scenes.json");
        using var doc = ReadSceneList(listFile);
        try
        {
            foreach (var layer in doc.RootElement.GetProperty("layers").EnumerateObject())
                content.DefineLayer(layer.Name, layer.Value.GetInt32());
            if (doc.RootElement.TryGetProperty("drawingLayers", out var drawing))
                foreach (var layer in drawing.EnumerateObject()) content.DefineDrawingLayer(layer.Name, layer.Value.GetInt32());
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new SceneDataException($"{listFile}: \"layers\" must be an object of layer names and numbers ({e.Message})", e);
        }

        art.Register(content);

        var templatesDir = Path.Combine(contentRoot, "templates");
        if (Directory.Exists(templatesDir))
            foreach (var file in Directory.EnumerateFiles(templatesDir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var relative = Path.GetRelativePath(contentRoot, file);
                foreach (var t in SceneFile.ParseTemplates(relative, File.ReadAllText(file), content)) content.AddTemplate(t);
            }

        return (content, Scenes(doc, listFile));
    }

    /// <summary>Only the list of scenes (quick: the templates are not read), to check a scene asked for before anything opens.</summary>
    public static SceneList LoadScenes(string contentRoot)
    {
        var listFile = Path.Combine(contentRoot, "scenes.json");
        using var doc = ReadSceneList(listFile);
        return Scenes(doc, listFile);
    }

    private static SceneList Scenes(JsonDocument doc, string listFile)
    {
        var scenes = new SceneList();
        try
        {
            foreach (var s in doc.RootElement.GetProperty("scenes").EnumerateArray())
                scenes.Add(s.GetProperty("name").GetString()!, s.GetProperty("file").GetString()!);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException)
        {
            throw new SceneDataException($"{listFile}: \"scenes\" must be a list of {{\"name\", \"file\"}} entries ({e.Message})", e);
        }
        return scenes;
    }

    private static JsonDocument ReadSceneList(string listFile)
    {
        try
        {
            return JsonDocument.Parse(File.ReadAllText(listFile), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e) { throw new SceneDataException($"{listFile}: not valid JSON ({e.Message})", e); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneDataException($"{listFile}: cannot read the scene list ({e.Message})", e);
        }
    }
}
