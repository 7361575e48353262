using Reef.Art;
using Reef.Data;

namespace Sharks;

/// <summary>
/// Reads the whole content folder as the game would and lists every mistake, not only the first: the scene list and
/// its layers, every template (those that only a spawner or a behaviour copies while playing too) and every scene
/// of the list, down to its objects. Warnings (a bare drawing-layer number) are listed apart; they do not fail it.
/// </summary>
public static class ContentCheck
{
    public sealed record Report(List<string> Errors, List<string> Warnings, int Scenes, int Templates);

    public static Report Run(string contentRoot, IGameArt art)
    {
        var errors = new List<string>();
        var warnings = new List<string>();
        var (content, scenes) = SharksGame.Load(contentRoot, art, errors, warnings.Add);
        for (var i = 0; i < scenes.Count; i++)
        {
            var (_, file) = scenes[i];
            try
            {
                var path = ContentFiles.Inside(contentRoot, file) ?? throw new SceneDataException($"{file}: a scene file lies outside the content folder");
                SceneCheck.Scene(content, file, ContentFiles.ReadText(path, file));
            }
            catch (SceneDataException e) { errors.Add(e.Message); }
        }
        return new Report(errors, warnings, scenes.Count, content.Templates.Count);
    }
}
