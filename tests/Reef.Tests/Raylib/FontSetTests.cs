/*
 * Bakes fonts from folders with a fonts.json and checks which faces are rasterised, which errors
 * are reported and how wide texts come out. GameFont finds the real font file, and the two
 * attributes use it to skip tests where that file is absent. Baked faces are released in a finally
 * block, before any temporary folder is deleted.
 */
using Reef.Raylib;

namespace Reef.Tests.Raylib;

public class FontSetTests
{
    /// <summary>The game's own font file, found from the test's folder up; null where the checkout is not around.</summary>
    internal static string? GameFont()
    {
        // The climb starts at the test's output folder and ends when a folder has no parent, so
        // null comes back only after the root was tried.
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
                // Both names asked for share a.ttf, so it is baked once. b.ttf belongs to a name
                // not asked for: it is listed in Files below but has no face.
                Assert.Equal([Path.Combine(folder, "a.ttf")], baked.Faces.Keys);
                Assert.NotNull(baked.Faces[Path.Combine(folder, "a.ttf")]);
                Assert.Equal(["main", "bold", "other"], baked.Files.Keys);
                // The missing file is reported although "gone" was not asked for, and it is the
                // single error, so the "comment" entry is not taken for a font.
                Assert.Equal($"Font 'gone': no file {Path.Combine(folder, "missing.ttf")}", Assert.Single(baked.Errors));
            }
            finally { baked.Release(); }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [WithGameFontTheory]
    [InlineData("Reef", 20f)]
    [InlineData("Stick or D-pad left/right: run • A: jump • X or RB: fire", 18f)]
    [InlineData("Right Shift/Scroll Lock: swim up", 23f)]
    [InlineData("Café – “quoted” ×2 ★", 40f)]
    [InlineData("★ and 日本", 72f)]
    public unsafe void The_headless_widths_are_the_widths_the_window_measures(string text, float size)
    {
        var baked = FontSet.Bake(Path.GetDirectoryName(GameFont())!, ["main"]);
        try
        {
            // The font below borrows the face's rectangles and glyphs by pointer, so it may be
            // used only until Release.
            var face = Assert.Single(baked.Faces.Values)!;
            // The font as the window makes it, but for its texture (measuring does not need one).
            var font = new Raylib_cs.Font { BaseSize = FontSet.BakeSize, GlyphCount = face.Count, GlyphPadding = 4, Recs = face.Recs, Glyphs = face.Glyphs };
            var window = Raylib_cs.Raylib.MeasureTextEx(font, text, size, FontSet.Spacing(size)).X;
            var headless = Reef.Rendering.FontMetrics.Load(Path.GetDirectoryName(GameFont())!).Width(text, "main", size);
            // Both widths are in pixels at the asked size. The texts include signs beyond ASCII
            // and, in the last row, Japanese characters, so the two ways of measuring must also
            // agree there.
            Assert.Equal(window, headless, 0.01f);
        }
        finally { baked.Release(); }
    }

    [Fact]
    public void A_folder_without_fonts_json_is_reported_and_has_no_faces()
    {
        var folder = Directory.CreateTempSubdirectory("fonts-").FullName;
        try
        {
            var baked = FontSet.Bake(folder, ["main"]);
            Assert.Empty(baked.Faces);
            // The missing list is an error in the result, not an exception.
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
        // Setting Skip in the constructor lets the runner report the test as skipped instead of
        // failing it.
        if (FontSetTests.GameFont() is null) Skip = "the game's font file (src/Sharks/content/fonts) is not in this checkout";
    }
}

/// <summary>A table of tests that read the game's font file; skipped where the checkout is not around the test.</summary>
public sealed class WithGameFontTheoryAttribute : TheoryAttribute
{
    public WithGameFontTheoryAttribute()
    {
        if (FontSetTests.GameFont() is null) Skip = "the game's font file (src/Sharks/content/fonts) is not in this checkout";
    }
}
