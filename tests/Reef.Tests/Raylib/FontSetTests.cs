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

    [WithGameFontFact]
    public void A_face_picture_ends_with_the_padding_under_its_lowest_glyph()
    {
        var font = GameFont()!;
        var baked = FontSet.Bake(Path.GetDirectoryName(font)!, ["main"]);
        try
        {
            var face = Assert.Single(baked.Faces.Values)!;
            var (bottom, right) = Extent(face);
            // Every glyph whole in the picture, and below the lowest one only its padding (the library's picture is a
            // power of two high, a third of it empty for this face).
            Assert.True(right <= face.Picture.Width, $"a glyph reaches {right}, past the picture's width {face.Picture.Width}");
            Assert.Equal(bottom + 4, face.Picture.Height);
        }
        finally { baked.Release(); }
    }

    private static (int Bottom, int Right) Extent(FontSet.Face face)
    {
        float bottom = 0, right = 0;
        for (var i = 0; i < face.Count; i++)
        {
            var rec = face.RecOf(i);
            bottom = MathF.Max(bottom, rec.Y + rec.Height);
            right = MathF.Max(right, rec.X + rec.Width);
        }
        return ((int)MathF.Ceiling(bottom), (int)MathF.Ceiling(right));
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
