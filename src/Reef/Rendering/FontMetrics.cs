using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using Reef.Diagnostics;

namespace Reef.Rendering;

/// <summary>
/// How wide a line of text is drawn, without a window: the advances of the game's fonts (named in the fonts folder's
/// fonts.json) read from their TrueType files, and added up as the window's text drawing adds them (each advance
/// rounded down at the size glyphs are rasterised at, then scaled; a little spacing between characters). Labels
/// that keep their text inside their box measure with it, so that a headless game lays text out as the window draws it.
/// </summary>
public sealed class FontMetrics
{
    /// <summary>The size glyphs are rasterised at (the window's fonts use the same).</summary>
    public const int BakeSize = 72;

    /// <summary>The width of a character in a font that could not be read, as a share of the size (on the wide side).</summary>
    private const float GuessedAdvance = 0.6f;

    private readonly Dictionary<string, Face?> _byName = new(StringComparer.Ordinal);
    private readonly Face? _main;

    private FontMetrics(Dictionary<string, Face?> byName)
    {
        _byName = byName;
        _byName.TryGetValue("main", out _main);
    }

    /// <summary>Metrics without any font file: every character a guessed, wide-ish advance.</summary>
    public static FontMetrics Guessed { get; } = new(new Dictionary<string, Face?>(StringComparer.Ordinal));

    /// <summary>
    /// The fonts of a folder's fonts.json; a name whose file is missing or unreadable (or a folder without the
    /// map) is logged once and measured with a guess.
    /// </summary>
    public static FontMetrics Load(string folder)
    {
        var byName = new Dictionary<string, Face?>(StringComparer.Ordinal);
        var map = Path.Combine(folder, "fonts.json");
        if (!File.Exists(map)) return Guessed;
        var byFile = new Dictionary<string, Face?>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(map));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Name == "comment" || p.Value.ValueKind != JsonValueKind.String) continue;
                var path = Path.Combine(folder, p.Value.GetString() ?? "");
                if (!byFile.TryGetValue(path, out var face))
                {
                    face = File.Exists(path) ? Face.Read(File.ReadAllBytes(path)) : null;
                    if (face is null) Log.Info($"Font '{p.Name}': {path} could not be measured; its text is laid out with a guess");
                    byFile[path] = face;
                }
                byName[p.Name] = face;
            }
        }
        catch (JsonException e)
        {
            Log.Info($"{map}: {e.Message}; text is laid out with a guess");
        }
        return new FontMetrics(byName);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Task<FontMetrics>>> Read = new(StringComparer.Ordinal);

    /// <summary>
    /// The metrics of a folder, read once for the whole process on a worker (the first ask starts it), so that a game
    /// that asks as it starts has them by its first fitted label without reading them on its own thread.
    /// </summary>
    public static Task<FontMetrics> Shared(string folder) =>
        Read.GetOrAdd(Path.GetFullPath(folder), f => new Lazy<Task<FontMetrics>>(() => Task.Run(() => Load(f)))).Value;

    /// <summary>Metrics of one font file's bytes, under the name "main" (for tests and tools).</summary>
    public static FontMetrics FromFile(byte[] file) => new(new Dictionary<string, Face?>(StringComparer.Ordinal) { ["main"] = Face.Read(file) });

    /// <summary>The width of one line (no line breaks) drawn in <paramref name="font"/> at <paramref name="size"/>.</summary>
    public float Width(ReadOnlySpan<char> line, string font, float size)
    {
        if (line.IsEmpty) return 0f;
        // A name the map lacks is drawn in "main", as the window draws it.
        var face = _byName.TryGetValue(font, out var f) ? f : _main;
        var spacing = size * 0.02f * (line.Length - 1);
        if (face is null) return line.Length * size * GuessedAdvance + spacing;
        long advance = 0;
        foreach (var ch in line) advance += face.Advance(ch);
        return advance * size / BakeSize + spacing;
    }

    /// <summary>The height of a block of this many lines at <paramref name="size"/>, as the window spaces them.</summary>
    public static float BlockHeight(int lines, float size) => lines <= 0 ? 0f : (lines - 1) * LineHeight(size) + size;

    /// <summary>From one line's top to the next's.</summary>
    public static float LineHeight(float size) => size * 1.15f;

    /// <summary>A TrueType face's advances at <see cref="BakeSize"/>, in whole pixels, by character.</summary>
    private sealed class Face
    {
        private readonly Dictionary<char, int> _advances = new();
        private readonly int _fallback;

        private Face(Dictionary<char, int> advances)
        {
            _advances = advances;
            // A character outside the set the window's fonts carry is drawn as its question mark.
            _fallback = advances.TryGetValue('?', out var q) ? q : 0;
        }

        public int Advance(char ch) => _advances.TryGetValue(ch, out var a) ? a : _fallback;

        /// <summary>The face of a TrueType file; null when the tables it needs (hhea, hmtx, a Unicode cmap) are not there.</summary>
        public static Face? Read(byte[] file)
        {
            try { return ReadTables(file); }
            catch (ArgumentOutOfRangeException) { return null; }
            catch (IndexOutOfRangeException) { return null; }
        }

        private static Face? ReadTables(byte[] file)
        {
            var data = file.AsSpan();
            int numTables = U16(data, 4);
            int hhea = -1, hmtx = -1, cmap = -1;
            for (var i = 0; i < numTables; i++)
            {
                var rec = 12 + 16 * i;
                var tag = Encoding.ASCII.GetString(data.Slice(rec, 4));
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(rec + 8)..]);
                switch (tag)
                {
                    case "hhea": hhea = offset; break;
                    case "hmtx": hmtx = offset; break;
                    case "cmap": cmap = offset; break;
                }
            }
            if (hhea < 0 || hmtx < 0 || cmap < 0) return null;
            // Glyphs are rasterised so that ascent to descent spans the bake size.
            var height = S16(data, hhea + 4) - S16(data, hhea + 6);
            if (height <= 0) return null;
            var scale = (float)BakeSize / height;
            int metrics = U16(data, hhea + 34);
            if (metrics == 0) return null;

            var map = UnicodeMap(data, cmap);
            if (map < 0) return null;
            var advances = new Dictionary<char, int>();
            // Every character a game text may hold (the window's fonts carry the same set).
            foreach (var c in Characters())
            {
                // A character the file has no glyph for is drawn as nothing, and takes no room.
                var glyph = GlyphOf(data, map, c);
                var units = glyph == 0 ? 0 : U16(data, hmtx + 4 * Math.Min(glyph, metrics - 1));
                advances[(char)c] = (int)(units * scale);
            }
            return new Face(advances);
        }

        private static IEnumerable<int> Characters()
        {
            for (var c = 32; c < 127; c++) yield return c;
            for (var c = 160; c < 256; c++) yield return c;
            foreach (var c in (int[])[0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x00D7, 0x2190, 0x2192, 0x2191, 0x2193, 0x2605, 0x2665])
                yield return c;
        }

        /// <summary>The offset of the cmap's Unicode subtable of format 4, or -1.</summary>
        private static int UnicodeMap(ReadOnlySpan<byte> data, int cmap)
        {
            int count = U16(data, cmap + 2);
            for (var i = 0; i < count; i++)
            {
                var rec = cmap + 4 + 8 * i;
                int platform = U16(data, rec), encoding = U16(data, rec + 2);
                var table = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data[(rec + 4)..]);
                if ((platform == 0 || (platform == 3 && encoding == 1)) && U16(data, table) == 4) return table;
            }
            return -1;
        }

        private static int GlyphOf(ReadOnlySpan<byte> data, int table, int c)
        {
            var segments = U16(data, table + 6) / 2;
            var ends = table + 14;
            var starts = ends + 2 * segments + 2;
            var deltas = starts + 2 * segments;
            var ranges = deltas + 2 * segments;
            for (var s = 0; s < segments; s++)
            {
                if (U16(data, ends + 2 * s) < c) continue;
                int start = U16(data, starts + 2 * s);
                if (start > c) return 0;
                var delta = S16(data, deltas + 2 * s);
                int range = U16(data, ranges + 2 * s);
                if (range == 0) return (c + delta) & 0xFFFF;
                var at = ranges + 2 * s + range + 2 * (c - start);
                int glyph = U16(data, at);
                return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
            }
            return 0;
        }

        private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
        private static int S16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadInt16BigEndian(data[at..]);
    }
}
