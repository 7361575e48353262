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
        using var doc = JsonDocument.Parse(File.ReadAllText(listFile), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        foreach (var layer in doc.RootElement.GetProperty("layers").EnumerateObject())
            content.DefineLayer(layer.Name, layer.Value.GetInt32());

        art.Register(content);

        var templatesDir = Path.Combine(contentRoot, "templates");
        if (Directory.Exists(templatesDir))
            foreach (var file in Directory.EnumerateFiles(templatesDir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var relative = Path.GetRelativePath(contentRoot, file);
                foreach (var t in SceneFile.ParseTemplates(relative, File.ReadAllText(file), content)) content.AddTemplate(t);
            }

        var scenes = new SceneList();
        foreach (var s in doc.RootElement.GetProperty("scenes").EnumerateArray())
            scenes.Add(s.GetProperty("name").GetString()!, s.GetProperty("file").GetString()!);
        return (content, scenes);
    }
}
