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

    private readonly Dictionary<string, Font> _fonts = new(StringComparer.Ordinal);
    private readonly List<Font> _loaded = new();
    private Font _fallback;

    public FontSet(string folder)
    {
        var codepoints = Codepoints();
        var map = Path.Combine(folder, "fonts.json");
        if (File.Exists(map))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(map));
            var byFile = new Dictionary<string, Font>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Name == "comment") continue;
                var file = p.Value.GetString() ?? "";
                if (!byFile.TryGetValue(file, out var font))
                {
                    var path = Path.Combine(folder, file);
                    if (!File.Exists(path)) { Log.Error($"Font '{p.Name}': no file {path}"); continue; }
                    font = Raylib_cs.Raylib.LoadFontEx(path, BakeSize, codepoints, codepoints.Length);
                    if (font.Texture.Id == 0 || font.GlyphCount == 0) { Log.Error($"Font '{p.Name}': {path} could not be read"); continue; }
                    Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                    DropGlyphImages(font);
                    byFile[file] = font;
                    _loaded.Add(font);
                }
                _fonts[p.Name] = font;
            }
        }
        else Log.Error($"No fonts.json in {folder}: text is drawn with the built-in font");
        _fallback = _fonts.TryGetValue("main", out var main) ? main : Raylib_cs.Raylib.GetFontDefault();
    }

    /// <summary>
    /// The font library keeps every glyph's picture in memory beside the texture it packed them into; text is drawn
    /// from the texture alone, so the pictures go (a couple of megabytes for two faces at the bake size).
    /// </summary>
    private static void DropGlyphImages(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            Raylib_cs.Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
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

    public Font Get(string name) => _fonts.TryGetValue(name, out var f) ? f : _fallback;

    public static float Spacing(float size) => size * 0.02f;

    /// <summary>Measures one line (a slice of a text without line breaks).</summary>
    public static Vector2 Measure(Font font, ReadOnlySpan<char> line, float size)
    {
        if (line.IsEmpty) return new Vector2(0, size);
        var max = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        Span<byte> buffer = max <= 1024 ? stackalloc byte[max] : new byte[max];
        var n = Encoding.UTF8.GetBytes(line, buffer);
        buffer[n] = 0;
        fixed (byte* p = buffer) return Raylib_cs.Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size));
    }

    public static void DrawLine(Font font, ReadOnlySpan<char> line, Vector2 position, float size, Raylib_cs.Color color)
    {
        if (line.IsEmpty) return;
        var max = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        Span<byte> buffer = max <= 1024 ? stackalloc byte[max] : new byte[max];
        var n = Encoding.UTF8.GetBytes(line, buffer);
        buffer[n] = 0;
        fixed (byte* p = buffer) Raylib_cs.Raylib.DrawTextEx(font, (sbyte*)p, position, size, Spacing(size), color);
    }

    /// <summary>
    /// Draws a text of one or more lines ("\n") inside a box: each line aligned on its own (-1 left, 0 centre,
    /// 1 right), the block centred vertically.
    /// </summary>
    public static void DrawBlock(Font font, string text, float x, float y, float width, float height, float size, int align, Raylib_cs.Color color)
    {
        if (text.Length == 0) return;
        var lineHeight = size * 1.15f;
        var lines = 1;
        foreach (var ch in text) if (ch == '\n') lines++;
        var top = y + (height - (lines - 1) * lineHeight - size) / 2f;
        var span = text.AsSpan();
        for (var i = 0; i < lines; i++)
        {
            var nl = span.IndexOf('\n');
            var line = nl < 0 ? span : span[..nl];
            span = nl < 0 ? ReadOnlySpan<char>.Empty : span[(nl + 1)..];
            if (line.Length > 0 && line[^1] == '\r') line = line[..^1];
            var w = align == 0 && line.IsEmpty ? 0 : Measure(font, line, size).X;
            var left = align < 0 ? x : align > 0 ? x + width - w : x + (width - w) / 2f;
            DrawLine(font, line, new Vector2(MathF.Round(left), MathF.Round(top + i * lineHeight)), size, color);
        }
    }

    public void Dispose()
    {
        foreach (var f in _loaded) Raylib_cs.Raylib.UnloadFont(f);
        _loaded.Clear();
        _fonts.Clear();
    }
}
