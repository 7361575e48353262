/*
 * Copies the content folder beside the tests, subfolders included, to a folder a test may change.
 */
namespace Sharks.EndToEnd;

/// <summary>A copy of the game's content folder for a test to change.</summary>
internal static class ContentCopy
{
    public static void Make(string to)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "content");
        // Folders come first because File.Copy creates none; it also throws if a target file
        // already exists.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
