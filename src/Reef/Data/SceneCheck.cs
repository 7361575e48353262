namespace Reef.Data;

/// <summary>
/// Reads a scene file as a load would, all the way to its objects (references found, values made), without a
/// running game: what a load would stop on is thrown as a <see cref="SceneDataException"/>. For tools that check
/// content before it is played.
/// </summary>
public static class SceneCheck
{
    /// <summary>Checks one scene; the templates the file holds join the library, as they do when it loads.</summary>
    public static void Scene(ContentLibrary content, string file, string json)
    {
        var parsed = SceneFile.ParseScene(file, json, content);
        foreach (var t in parsed.Templates)
            if (!content.TryGetTemplate(t.Name, out _)) content.AddTemplate(t);
        try
        {
            var compiled = Compiler.Scene(content, file, parsed.Objects);
            new Builder().BuildScene(compiled);
        }
        catch (SceneDataException) { throw; }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or KeyNotFoundException
                                      or OverflowException or IndexOutOfRangeException or NullReferenceException)
        {
            throw new SceneDataException($"{file}: {e.Message}", e);
        }
    }
}
