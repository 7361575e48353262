using System.Buffers.Binary;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Reef.Diagnostics;

namespace Reef.Art;

/// <summary>
/// A game's painted art kept on disk between runs, so that a start reads it instead of painting it again. One file a
/// key (the key names what the art was painted from: the painters' version and the list of sprites and sounds); a
/// file is trusted only when its header, its key, every size in it and the checksum at its end agree, and one that
/// does not is reported, removed and painted again. Files of other keys are removed when a new one is written.
/// </summary>
public static class ArtworkCache
{
    /// <summary>
    /// The file's first bytes, the last one the version of its layout: a file of another version (the sprites' cut
    /// offsets came in with version 3) is painted again, never read as this one.
    /// </summary>
    private static readonly byte[] Magic = "REEFART3"u8.ToArray();
    private const int MaxSide = 16384, MaxCount = 1 << 16;
    private const string Prefix = "art-", Suffix = ".bin";
    /// <summary>
    /// The bytes of the checksum at the end: a 128-bit xxHash of everything before it. The file is the game's own; the
    /// checksum is there to find damage (a write cut short, a bad disk), and it is quick enough to check 20 MB of art
    /// in a few milliseconds.
    /// </summary>
    private const int Sum = 16;

    /// <summary>
    /// The art stored under <paramref name="key"/>: shipped with the game in <paramref name="shipped"/> (painted when it
    /// was built; read, never changed), else kept in <paramref name="folder"/>, else painted and kept there.
    /// </summary>
    public static Artwork GetOrPaint(string folder, string key, Func<Artwork> paint, string? shipped = null)
    {
        if (shipped is not null)
        {
            var bundled = PathOf(shipped, key);
            if (File.Exists(bundled))
            {
                var (art, problem) = TryLoad(bundled, key);
                if (art is not null) return art;
                Log.Info($"The art shipped in {bundled} is not usable ({problem}): using the cache");
            }
        }
        var path = PathOf(folder, key);
        if (File.Exists(path))
        {
            var (art, problem) = TryLoad(path, key);
            if (art is not null) return art;
            Log.Info($"The art cache {path} is not usable ({problem}): painting the art again");
            TryDelete(path);
        }
        var painted = paint();
        if (!Save(folder, key, painted)) return painted;
        // Read back from the file just written, so that the atlas's pixels are kept there and not in memory (a
        // backend reads the parts it needs from it, scene by scene).
        var (kept, _) = TryLoad(path, key);
        return kept is null ? painted : new Artwork { Atlas = kept.Atlas, Sounds = painted.Sounds };
    }

    /// <summary>A key made of the given parts (a hex hash, safe in a file name).</summary>
    public static string Key(IEnumerable<string> parts)
    {
        var h = new XxHash128();
        foreach (var p in parts)
        {
            h.Append(Encoding.UTF8.GetBytes(p));
            h.Append([0]);
        }
        return Convert.ToHexStringLower(h.GetHashAndReset());
    }

    internal static string PathOf(string folder, string key) => Path.Combine(folder, Prefix + key + Suffix);

    /// <summary>
    /// Reads a cache file: the art, or null and what was wrong with the file. Every byte is checked, but the atlas's
    /// pixels are not kept: the atlas reads them again from the file, which stays open, when they are uploaded (a
    /// whole copy of them in memory beside the graphics driver's would make the start's peak some 20 MB higher).
    /// </summary>
    internal static (Artwork? Art, string? Problem) TryLoad(string path, string key)
    {
        SafeFileHandle? file = null;
        var keep = false;
        try
        {
            file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.SequentialScan);
            var hash = new XxHash128();
            var body = RandomAccess.GetLength(file) - Sum;
            if (body < Magic.Length) return (null, "too short");
            var r = new Reader(file, hash, body);
            var magic = r.Bytes(Magic.Length);
            if (!magic.AsSpan().SequenceEqual(Magic))
                return (null, magic.AsSpan(0, Magic.Length - 1).SequenceEqual(Magic.AsSpan(0, Magic.Length - 1)) ? "written in another version of the format" : "not an art cache file");
            var storedKey = Encoding.UTF8.GetString(r.Bytes(r.Count(256)));
            if (storedKey != key) return (null, "made for other art");
            int width = r.Count(MaxSide), height = r.Count(MaxSide);
            var regions = new AtlasRegion[r.Count(MaxCount)];
            for (var i = 0; i < regions.Length; i++)
            {
                var reg = new AtlasRegion(r.Count(width), r.Count(height), r.Count(width), r.Count(height), r.Count(MaxSide), r.Count(MaxSide), r.Count(MaxSide), r.Count(MaxSide));
                if (reg.X + reg.Width > width || reg.Y + reg.Height > height) throw new InvalidDataException("a sprite outside the atlas");
                if (reg.Width == 0 || reg.Height == 0 || reg.OffsetX + reg.Width > reg.FrameWidth || reg.OffsetY + reg.Height > reg.FrameHeight)
                    throw new InvalidDataException("a sprite outside its frame");
                regions[i] = reg;
            }
            var pixels = r.Position;
            r.Skip((long)width * height * 4);
            var sounds = new SoundWave[r.Count(MaxCount)];
            for (var i = 0; i < sounds.Length; i++)
            {
                var rate = r.Count(384_000);
                var samples = GC.AllocateUninitializedArray<short>(r.Count(int.MaxValue / 2));
                r.Fill(MemoryMarshal.AsBytes(samples.AsSpan()));
                if (!BitConverter.IsLittleEndian) BinaryPrimitives.ReverseEndianness(samples, samples);
                sounds[i] = new SoundWave { SampleRate = rate, Samples = samples };
            }
            if (r.Position != body) return (null, "data after the end");
            var expected = hash.GetHashAndReset();
            var stored = new byte[Sum];
            if (RandomAccess.Read(file, stored, body) != stored.Length) return (null, "cut short");
            if (!stored.AsSpan().SequenceEqual(expected)) return (null, "checksum mismatch");
            keep = true;
            return (new Artwork { Atlas = Atlas.InFile(width, height, regions, file, pixels), Sounds = sounds }, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or OutOfMemoryException)
        {
            return (null, e is EndOfStreamException ? "cut short" : e.Message);
        }
        finally
        {
            if (!keep) file?.Dispose();
        }
    }

    /// <summary>Writes the art under its key into a folder to ship with the game (whole or not at all); false, with the reason logged, when it could not.</summary>
    public static bool Ship(string folder, string key, Artwork art) => Save(folder, key, art);

    /// <summary>Writes the art under its key (whole or not at all), and removes the files of other keys.</summary>
    internal static bool Save(string folder, string key, Artwork art)
    {
        var path = PathOf(folder, key);
        // Two games painting into one cache folder at once each write a temporary file of their own; the last rename wins
        // and both renames put a whole file in place.
        var temp = $"{path}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                var hash = new XxHash128();
                var w = new Writer(file, hash);
                w.Bytes(Magic);
                var k = Encoding.UTF8.GetBytes(key);
                w.Int(k.Length);
                w.Bytes(k);
                var atlas = art.Atlas;
                w.Int(atlas.Width);
                w.Int(atlas.Height);
                w.Int(atlas.Regions.Length);
                foreach (var reg in atlas.Regions)
                {
                    w.Int(reg.X); w.Int(reg.Y); w.Int(reg.Width); w.Int(reg.Height);
                    w.Int(reg.OffsetX); w.Int(reg.OffsetY); w.Int(reg.FrameWidth); w.Int(reg.FrameHeight);
                }
                w.Bytes(atlas.Rgba);
                w.Int(art.Sounds.Length);
                foreach (var s in art.Sounds)
                {
                    w.Int(s.SampleRate);
                    w.Int(s.Samples.Length);
                    var samples = s.Samples;
                    if (!BitConverter.IsLittleEndian)
                    {
                        samples = (short[])samples.Clone();
                        BinaryPrimitives.ReverseEndianness(samples, samples);
                    }
                    w.Bytes(MemoryMarshal.AsBytes(samples.AsSpan()));
                }
                file.Write(hash.GetHashAndReset());
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            foreach (var old in Directory.EnumerateFiles(folder, Prefix + "*" + Suffix))
                if (!string.Equals(old, path, StringComparison.Ordinal)) TryDelete(old);
            // A temporary file left by a game killed while writing is removed once it is surely not being written.
            foreach (var stale in Directory.EnumerateFiles(folder, Prefix + "*.tmp"))
                if (File.GetLastWriteTimeUtc(stale) < DateTime.UtcNow.AddHours(-1)) TryDelete(stale);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game goes on with the art it painted; the next start paints again.
            Log.Info($"Could not keep the painted art in {folder}: {e.Message}");
            TryDelete(temp);
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Reads a file from its start through a buffer of its own, every byte into the checksum.</summary>
    private sealed class Reader(SafeFileHandle file, XxHash128 hash, long end)
    {
        private readonly byte[] _four = new byte[4];
        private readonly byte[] _buffer = new byte[1 << 16];
        private int _at, _filled;
        private long _next;

        /// <summary>Where in the file the next byte read comes from.</summary>
        public long Position => _next - (_filled - _at);

        public int Count(int max)
        {
            Fill(_four);
            var v = BinaryPrimitives.ReadInt32LittleEndian(_four);
            if (v < 0 || v > max) throw new InvalidDataException($"a size out of range ({v})");
            return v;
        }

        public byte[] Bytes(int n)
        {
            var b = new byte[n];
            Fill(b);
            return b;
        }

        public void Fill(Span<byte> into)
        {
            if (Position + into.Length > end) throw new EndOfStreamException();
            hash.Append(Take(into));
        }

        /// <summary>Reads past this many bytes, into the checksum but nowhere else.</summary>
        public void Skip(long n)
        {
            if (Position + n > end) throw new EndOfStreamException();
            var scratch = new byte[1 << 18];
            while (n > 0)
            {
                var part = scratch.AsSpan(0, (int)Math.Min(n, scratch.Length));
                hash.Append(Take(part));
                n -= part.Length;
            }
        }

        private Span<byte> Take(Span<byte> into)
        {
            var whole = into;
            while (!into.IsEmpty)
            {
                if (_at == _filled)
                {
                    if (into.Length >= _buffer.Length)
                    {
                        _next += More(into, whole: true);
                        return whole;
                    }
                    _filled = More(_buffer, whole: false);
                    _at = 0;
                    _next += _filled;
                }
                var k = Math.Min(into.Length, _filled - _at);
                _buffer.AsSpan(_at, k).CopyTo(into);
                _at += k;
                into = into[k..];
            }
            return whole;
        }

        /// <summary>Reads at the file's next byte: the whole span, or (into the buffer) at least one byte.</summary>
        private int More(Span<byte> into, bool whole)
        {
            var total = 0;
            do
            {
                var n = RandomAccess.Read(file, into[total..], _next + total);
                if (n <= 0) throw new EndOfStreamException();
                total += n;
            } while (whole && total < into.Length);
            return total;
        }
    }

    private sealed class Writer(Stream s, XxHash128 hash)
    {
        private readonly byte[] _four = new byte[4];

        public void Int(int v)
        {
            BinaryPrimitives.WriteInt32LittleEndian(_four, v);
            Bytes(_four);
        }

        public void Bytes(ReadOnlySpan<byte> b)
        {
            s.Write(b);
            hash.Append(b);
        }
    }
}
