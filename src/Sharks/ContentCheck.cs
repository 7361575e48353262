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
        using var runtime = new Reef.Runtime(new Reef.RuntimeOptions { Content = content, Scenes = scenes, ContentRoot = contentRoot });
        for (var i = 0; i < scenes.Count; i++)
        {
            try { runtime.CheckScene(i); }
            catch (SceneDataException e) { errors.Add(e.Message); }
        }
        return new Report(errors, warnings, scenes.Count, content.Templates.Count);
    }
}
