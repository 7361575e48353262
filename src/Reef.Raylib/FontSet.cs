using System.Numerics;
using System.Text;
using System.Text.Json;
using Raylib_cs;
using Reef.Diagnostics;

namespace Reef.Raylib;

/// <summary>
/// The game's fonts by name ("main", "bold", ...), read from the fonts folder's fonts.json, and text drawing that
/// allocates nothing: every line is encoded into a stack buffer before it goes to the native side.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    /// <summary>The size glyphs are rasterised at; larger text is scaled up with bilinear filtering.</summary>
    public const int BakeSize = 72;

    /// <summary>The empty pixels around each glyph in a face's picture (the font library's own choice).</summary>
    private const int GlyphPadding = 4;

    private readonly Dictionary<string, Font> _fonts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Font> _byFile = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _files;
    private readonly List<Font> _loaded = new();
    private readonly Font _fallback;

    /// <summary>
    /// The folder's fonts.json read, and the faces of the names asked for ready rasterised and packed into pictures
    /// in memory: all the work of loading them but the textures, so it may run on any thread (while the window
    /// opens). Pass it to the constructor, on the window's thread, to have the fonts.
    /// </summary>
    public sealed class Baked
    {
        internal readonly Dictionary<string, string> Files = new(StringComparer.Ordinal);
        internal readonly Dictionary<string, Face?> Faces = new(StringComparer.Ordinal);
        internal readonly List<string> Errors = new();

        /// <summary>Lets go of the faces made ready, for a set that is not made into fonts.</summary>
        internal void Release()
        {
            foreach (var face in Faces.Values)
            {
                if (face is null) continue;
                Raylib_cs.Raylib.UnloadFontData(face.Glyphs, face.Count);
                Raylib_cs.Raylib.MemFree(face.Recs);
                Raylib_cs.Raylib.UnloadImage(face.Picture);
            }
            Faces.Clear();
        }
    }

    internal sealed class Face
    {
        public required GlyphInfo* Glyphs;
        public required Rectangle* Recs;
        public required int Count;
        public required Image Picture;
    }

    /// <summary>
    /// Reads the fonts.json of <paramref name="folder"/> and rasterises the faces of the names in <paramref name="ready"/>
    /// (see <see cref="Baked"/>); a face no name asked for is read the first time text asks for it.
    /// </summary>
    public static Baked Bake(string folder, IReadOnlyCollection<string> ready)
    {
        var baked = new Baked();
        var map = Path.Combine(folder, "fonts.json");
        if (!File.Exists(map))
        {
            baked.Errors.Add($"No fonts.json in {folder}: text is drawn with the built-in font");
            return baked;
        }
        var codepoints = Codepoints();
        using var doc = JsonDocument.Parse(File.ReadAllText(map));
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Name == "comment") continue;
            var path = Path.Combine(folder, p.Value.GetString() ?? "");
            if (!File.Exists(path)) { baked.Errors.Add($"Font '{p.Name}': no file {path}"); continue; }
            baked.Files[p.Name] = path;
            if (!ready.Contains(p.Name) || baked.Faces.ContainsKey(path)) continue;
            var face = Rasterise(File.ReadAllBytes(path), codepoints);
            if (face is null) baked.Errors.Add($"Font '{p.Name}': {path} could not be read");
            baked.Faces[path] = face;
        }
        return baked;
    }

    /// <summary>
    /// What the font library does to load a face at <see cref="BakeSize"/>, short of making its texture: every glyph
    /// rasterised, then packed into one picture (each glyph's own picture is not needed once it is packed).
    /// </summary>
    private static Face? Rasterise(byte[] file, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
            glyphs = Raylib_cs.Raylib.LoadFontData(data, file.Length, BakeSize, points, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        Rectangle* recs = null;
        var picture = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BakeSize, GlyphPadding, 0);
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib_cs.Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        if (picture.Data is null || recs is null)
        {
            Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (recs is not null) Raylib_cs.Raylib.MemFree(recs);
            if (picture.Data is not null) Raylib_cs.Raylib.UnloadImage(picture);
            return null;
        }
        return new Face { Glyphs = glyphs, Recs = recs, Count = codepoints.Length, Picture = picture };
    }

    /// <summary>The fonts of a baked set, the faces made ready turned into textures (on the window's thread, once it is open).</summary>
    public FontSet(Baked baked)
    {
        foreach (var e in baked.Errors) Log.Error(e);
        _files = baked.Files;
        foreach (var (path, face) in baked.Faces) _byFile[path] = face is null ? Raylib_cs.Raylib.GetFontDefault() : Upload(face);
        baked.Faces.Clear();
        _fallback = Raylib_cs.Raylib.GetFontDefault();
        _fallback = Get("main");
    }

    /// <summary>A face's picture as a texture, the font it makes (the picture goes).</summary>
    private Font Upload(Face face)
    {
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(face.Picture);
        Raylib_cs.Raylib.UnloadImage(face.Picture);
        if (texture.Id == 0)
        {
            Log.Error("A font's glyphs could not be made a texture: its text is drawn with the built-in font");
            Raylib_cs.Raylib.UnloadFontData(face.Glyphs, face.Count);
            Raylib_cs.Raylib.MemFree(face.Recs);
            return Raylib_cs.Raylib.GetFontDefault();
        }
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        var font = new Font
        {
            BaseSize = BakeSize,
            GlyphCount = face.Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = face.Recs,
            Glyphs = face.Glyphs,
        };
        _loaded.Add(font);
        return font;
    }

    /// <summary>Printable ASCII, Latin-1 and the few signs game texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x00D7, 0x2190, 0x2192, 0x2191, 0x2193, 0x2605, 0x2665]);
        return list.ToArray();
    }

    /// <summary>
    /// The font of a name: its face read and made a texture the first time a name of it is asked for, unless it was
    /// made ready (call it on the window's thread); the "main" font, or the built-in one, for a name fonts.json lacks.
    /// </summary>
    public Font Get(string name)
    {
        if (_fonts.TryGetValue(name, out var font)) return font;
        if (!_files.TryGetValue(name, out var path)) return _fallback;
        if (!_byFile.TryGetValue(path, out font))
        {
            var face = Rasterise(File.ReadAllBytes(path), Codepoints());
            if (face is null) Log.Error($"Font '{name}': {path} could not be read");
            font = face is null ? Raylib_cs.Raylib.GetFontDefault() : Upload(face);
            _byFile[path] = font;
        }
        _fonts[name] = font;
        return font;
    }

    public static float Spacing(float size) => size * 0.02f;

    /// <summary>
    /// Draws a text of one or more lines ("\n") inside a box: each line aligned on its own (-1 left, 0 centre,
    /// 1 right), the block centred vertically. Each line is turned into the font library's text once, for its
    /// measure and its drawing.
    /// </summary>
    public static void DrawBlock(Font font, string text, float x, float y, float width, float height, float size, int align, Raylib_cs.Color color)
    {
        if (text.Length == 0) return;
        var lineHeight = size * 1.15f;
        var spacing = Spacing(size);
        int lines = 1, longest = 0, run = 0;
        foreach (var ch in text)
        {
            if (ch != '\n') { run++; continue; }
            lines++;
            longest = Math.Max(longest, run);
            run = 0;
        }
        longest = Math.Max(longest, run);
        var top = y + (height - (lines - 1) * lineHeight - size) / 2f;
        var max = Encoding.UTF8.GetMaxByteCount(longest) + 1;
        Span<byte> buffer = max <= 1024 ? stackalloc byte[max] : new byte[max];
        var span = text.AsSpan();
        fixed (byte* p = buffer)
            for (var i = 0; i < lines; i++)
            {
                var nl = span.IndexOf('\n');
                var line = nl < 0 ? span : span[..nl];
                span = nl < 0 ? ReadOnlySpan<char>.Empty : span[(nl + 1)..];
                if (line.Length > 0 && line[^1] == '\r') line = line[..^1];
                if (line.IsEmpty) continue;
                buffer[Encoding.UTF8.GetBytes(line, buffer)] = 0;
                var w = align < 0 ? 0f : Raylib_cs.Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
                var left = align < 0 ? x : align > 0 ? x + width - w : x + (width - w) / 2f;
                Raylib_cs.Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(left), MathF.Round(top + i * lineHeight)), size, spacing, color);
            }
    }

    public void Dispose()
    {
        foreach (var f in _loaded) Raylib_cs.Raylib.UnloadFont(f);
        _loaded.Clear();
        _fonts.Clear();
        _byFile.Clear();
    }
}
