using Reef.Raylib;

namespace Reef.Tests.Raylib;

public class FontSetTests
{
    /// <summary>The game's own font file, found from the test's folder up; null where the checkout is not around.</summary>
    internal static string? GameFont()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "src", "Sharks", "content", "fonts", "Comfortaa-Bold.ttf");
            if (File.Exists(path)) return path;
        }
        return null;
    }

    [WithGameFontFact]
    public void Only_the_faces_of_the_names_asked_for_are_rasterised_ahead()
    {
        var font = GameFont();
        var folder = Directory.CreateTempSubdirectory("fonts-").FullName;
        try
        {
            File.Copy(font!, Path.Combine(folder, "a.ttf"));
            File.Copy(font!, Path.Combine(folder, "b.ttf"));
            File.WriteAllText(Path.Combine(folder, "fonts.json"),
                """{ "comment": "x", "main": "a.ttf", "bold": "a.ttf", "other": "b.ttf", "gone": "missing.ttf" }""");
            var baked = FontSet.Bake(folder, ["main", "bold"]);
            try
            {
                Assert.Equal([Path.Combine(folder, "a.ttf")], baked.Faces.Keys);
                Assert.NotNull(baked.Faces[Path.Combine(folder, "a.ttf")]);
                Assert.Equal(["main", "bold", "other"], baked.Files.Keys);
                Assert.Equal($"Font 'gone': no file {Path.Combine(folder, "missing.ttf")}", Assert.Single(baked.Errors));
            }
            finally { baked.Release(); }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_folder_without_fonts_json_is_reported_and_has_no_faces()
    {
        var folder = Directory.CreateTempSubdirectory("fonts-").FullName;
        try
        {
            var baked = FontSet.Bake(folder, ["main"]);
            Assert.Empty(baked.Faces);
            Assert.StartsWith("No fonts.json in", Assert.Single(baked.Errors));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}

/// <summary>A test that reads the game's font file; skipped where the checkout is not around the test.</summary>
public sealed class WithGameFontFactAttribute : FactAttribute
{
    public WithGameFontFactAttribute()
    {
        if (FontSetTests.GameFont() is null) Skip = "the game's font file (src/Sharks/content/fonts) is not in this checkout";
    }
}
