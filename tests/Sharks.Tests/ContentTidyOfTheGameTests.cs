/*
 * Copies the game's content folder to a temporary directory, rewrites the copied scenes and
 * templates in tidy form, then checks the copy and tidies those files a second time. The content
 * root is only read, so a run leaves the committed files as they were.
 */
using Reef.Data;
using Sharks.Art;

namespace Sharks.Tests;

/// <summary>The tidy form of the game's own content: it reads without a mistake or a warning, and stays as it is.</summary>
public sealed class ContentTidyOfTheGameTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shark-reef-tidy-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so Dispose stays quiet even when the test
        // failed before the folder was made.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_tidy_content_reads_clean_and_tidying_it_again_changes_nothing()
    {
        var from = SharksGame.DefaultContentRoot;
        // Folders come first because File.Copy does not create a missing target folder.
        foreach (var d in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(_dir, Path.GetRelativePath(from, d)));
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(_dir, Path.GetRelativePath(from, f)));
        var (content, _) = SharksGame.Load(_dir, new SharkArt(), new List<string>(), _ => { });
        var files = Directory.EnumerateFiles(Path.Combine(_dir, "scenes"), "*.json")
            .Concat(Directory.EnumerateFiles(Path.Combine(_dir, "templates"), "*.json")).ToList();
        // Both passes use the one content loaded above, so a difference between them cannot come
        // from a reload.
        foreach (var file in files) File.WriteAllText(file, ContentTidy.Tidy(File.ReadAllText(file), content, "../" + SceneSchema.FileName));

        var report = ContentCheck.Run(_dir, new SharkArt());
        Assert.Empty(report.Errors);
        Assert.Empty(report.Warnings);
        foreach (var file in files)
        {
            var once = File.ReadAllText(file);
            Assert.True(once == ContentTidy.Tidy(once, content, "../" + SceneSchema.FileName), $"{Path.GetFileName(file)} changes when tidied again");
        }
    }
}
