/*
 * Checks that ArtworkCache paints only when it finds no usable file, gives back art equal to what
 * was painted, and gets past files that are damaged or cannot be written. Paint makes the same art
 * for the same size each time and counts its calls in _painted. The tests compare that count
 * around GetOrPaint to tell a read from a painting, and look in the captured log for the reason.
 * xUnit makes a new instance for each test case, so the folder and the count are not shared.
 */
using Reef.Art;
using Reef.Diagnostics;

namespace Reef.Tests.Art;

/// <summary>The painted art kept on disk: read back exactly, and never trusted when the file is not what was written.</summary>
public sealed class ArtworkCacheTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("reef-art-cache-").FullName;
    /// <summary>
    /// Counts the tests' own calls of Paint too, such as those made for a comparison, so where a
    /// test reads it matters.
    /// </summary>
    private int _painted;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private Artwork Paint() => Paint(8, 4);

    private Artwork Paint(int width, int height)
    {
        _painted++;
        var rgba = new byte[width * height * 4];
        // i * 7 alone repeats every 256 bytes. Adding i / 4099 shifts the pattern as it goes on,
        // so pixels read from a wrong place in a large atlas are noticed: byte 4099 is 22 where it
        // would be 21.
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 7 + i / 4099);
        // The second region sets all its values, and the sounds include negative samples, both
        // limits of a short and a sound with no samples, so a field lost or cut short in the file
        // shows up.
        return new Artwork
        {
            Atlas = new Atlas { Width = width, Height = height, Rgba = rgba, Regions = [new AtlasRegion(0, 0, 4, 4), new AtlasRegion(4, 0, 4, 2, 1, 3, 6, 5)] },
            Sounds = [new SoundWave { SampleRate = 22050, Samples = [1, -2, 3, short.MinValue, short.MaxValue] }, new SoundWave { SampleRate = 44100, Samples = [] }],
        };
    }

    /// <summary>
    /// Compares contents, not references. The numbers of sounds are compared first, so the loop
    /// cannot run past the end of the second array.
    /// </summary>
    private static void AssertSame(Artwork a, Artwork b)
    {
        Assert.Equal((a.Atlas.Width, a.Atlas.Height), (b.Atlas.Width, b.Atlas.Height));
        Assert.Equal(a.Atlas.Regions, b.Atlas.Regions);
        Assert.Equal(a.Atlas.Rgba, b.Atlas.Rgba);
        Assert.Equal(a.Sounds.Length, b.Sounds.Length);
        for (var i = 0; i < a.Sounds.Length; i++)
        {
            Assert.Equal(a.Sounds[i].SampleRate, b.Sounds[i].SampleRate);
            Assert.Equal(a.Sounds[i].Samples, b.Sounds[i].Samples);
        }
    }

    [Fact]
    public void Art_is_painted_once_and_read_back_exactly_and_a_new_key_replaces_the_old_file()
    {
        var first = ArtworkCache.GetOrPaint(_dir, "k1", Paint);
        var again = ArtworkCache.GetOrPaint(_dir, "k1", Paint);
        Assert.Equal(1, _painted);
        AssertSame(first, again);

        ArtworkCache.GetOrPaint(_dir, "k2", Paint);
        Assert.Equal(2, _painted);
        // The folder holds the new key's file alone: saving k2 removed the file of k1, and no
        // temporary file was left.
        Assert.Equal([ArtworkCache.PathOf(_dir, "k2")], Directory.GetFiles(_dir));
    }

    [Fact]
    public async Task Two_games_writing_one_cache_at_once_never_share_a_temporary_file_and_the_cache_is_kept()
    {
        Log.ToConsole = false;
        using var log = Log.Capture();
        // 256 * 256 * 4 = 262,144 bytes of pixels make each save long enough for the two writers
        // to overlap.
        var art = Paint(256, 256);
        var one = Task.Run(() => { for (var i = 0; i < 40; i++) Assert.True(ArtworkCache.Save(_dir, "k", art)); });
        var two = Task.Run(() => { for (var i = 0; i < 40; i++) Assert.True(ArtworkCache.Save(_dir, "k", art)); });
        await Task.WhenAll(one, two);
        Assert.DoesNotContain(log.Infos, l => l.Contains("Could not keep"));
        Assert.Equal([ArtworkCache.PathOf(_dir, "k")], Directory.GetFiles(_dir));
        // Paint here makes the small 8 by 4 art, so if the file were not usable the sizes would
        // differ and the comparison would fail.
        AssertSame(art, ArtworkCache.GetOrPaint(_dir, "k", Paint));
    }

    public static TheoryData<string> Damages => new() { "cut short", "one byte changed", "empty", "garbage", "another key's file", "a byte added" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_reported_painted_again_and_replaced(string damage)
    {
        ArtworkCache.GetOrPaint(_dir, "k", Paint);
        var path = ArtworkCache.PathOf(_dir, "k");
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "cut short": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            // Flips one bit and keeps the length, so the size of the file gives no hint of the
            // damage.
            case "one byte changed": bytes[bytes.Length / 2] ^= 0x10; File.WriteAllBytes(path, bytes); break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "garbage": File.WriteAllBytes(path, Enumerable.Range(0, 500).Select(i => (byte)(i * 31)).ToArray()); break;
            case "another key's file":
                // Saving under the other key also removes the file of "k", which leaves the path
                // free for the move; File.Move fails if the target exists.
                ArtworkCache.GetOrPaint(_dir, "other", Paint);
                File.Move(ArtworkCache.PathOf(_dir, "other"), path);
                break;
            // The last 16 bytes are the checksum. The extra byte goes in before them, so the
            // checksum is still found at the end but no longer fits the content.
            case "a byte added": File.WriteAllBytes(path, [.. bytes[..^16], 0, .. bytes[^16..]]); break;
        }
        // Taken after the damage is done, because the case of another key's file paints once more
        // on the way.
        var before = _painted;
        using var logs = Log.Capture();
        var art = ArtworkCache.GetOrPaint(_dir, "k", Paint);
        // Has to come before AssertSame, whose own Paint call raises the count again.
        Assert.Equal(before + 1, _painted);
        AssertSame(Paint(), art);
        Assert.Single(logs.Infos, l => l.StartsWith($"The art cache {path} is not usable", StringComparison.Ordinal));
        // The file written again is good: the next start reads it.
        var painted = _painted;
        ArtworkCache.GetOrPaint(_dir, "k", Paint);
        Assert.Equal(painted, _painted);
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_costs_only_the_painting()
    {
        // A plain file where a parent folder is needed makes creating the cache folder fail
        // whatever rights the user has.
        var blocked = Path.Combine(_dir, "file");
        File.WriteAllText(blocked, "");
        using var logs = Log.Capture();
        var art = ArtworkCache.GetOrPaint(Path.Combine(blocked, "cache"), "k", Paint);
        AssertSame(Paint(), art);
        Assert.Single(logs.Infos, l => l.StartsWith("Could not keep the painted art in", StringComparison.Ordinal));
    }

    [Fact]
    public void An_atlas_read_from_the_cache_hands_its_checked_pixels_over_in_bands_from_the_open_file()
    {
        // Larger than the reader's buffers, so that pixels are read past and then again from the file.
        const int width = 500, height = 301;
        // 500 * 301 * 4 = 602,000 bytes of pixels.
        ArtworkCache.GetOrPaint(_dir, "big", () => Paint(width, height));
        var painted = Paint(width, height).Atlas.Rgba;
        // The painter throws, so getting an atlas at all proves that it was read from the file.
        var atlas = ArtworkCache.GetOrPaint(_dir, "big", () => throw new InvalidOperationException("painted again")).Atlas;

        // The file is replaced (art of another key) before the pixels are asked for: the checked ones still come.
        ArtworkCache.GetOrPaint(_dir, "other", Paint);
        Assert.False(File.Exists(ArtworkCache.PathOf(_dir, "big")));
        var rows = new List<byte>();
        // 301 rows in steps of 37 make eight full bands and a last one of 5 rows, which covers an
        // end that does not fall on a band's edge.
        for (var y = 0; y < height; y += 37)
        {
            var band = new byte[Math.Min(37, height - y) * atlas.RowBytes];
            atlas.CopyRows(y, band);
            rows.AddRange(band);
        }
        Assert.Equal(painted, rows.ToArray());

        // Gives up the open file, after which rows can no longer be copied and asking for them has
        // to fail.
        atlas.ReleaseSource();
        Assert.Throws<InvalidOperationException>(() => atlas.CopyRows(0, new byte[atlas.RowBytes]));
        // The small atlas has 4 rows. Two rows from row 3 would end at 5, past the last one.
        Assert.Throws<ArgumentOutOfRangeException>(() => Paint().Atlas.CopyRows(3, new byte[2 * 8 * 4]));
    }

    [Fact]
    public void A_file_of_an_older_format_is_painted_again_even_with_a_good_checksum()
    {
        // A file of the layout before sprites were cut to their painted part: its own checksum is right, its layout
        // is not this one's, and it must never be read as this one.
        ArtworkCache.GetOrPaint(_dir, "k", Paint);
        var path = ArtworkCache.PathOf(_dir, "k");
        var bytes = File.ReadAllBytes(path);
        // Pins the mark at the start of the file, whose last character is the format's version.
        // When the version changes, this line and the older digit below must follow.
        Assert.Equal("REEFART3"u8.ToArray(), bytes[..8]);
        bytes[7] = (byte)'2';
        var body = bytes.AsSpan(0, bytes.Length - 16);
        // The checksum covers all but the last 16 bytes and is written into those, so it is right
        // for the changed mark and the version is the only thing left to refuse.
        System.IO.Hashing.XxHash128.Hash(body).CopyTo(bytes.AsSpan(body.Length));
        File.WriteAllBytes(path, bytes);
        var before = _painted;
        using var logs = Log.Capture();
        AssertSame(Paint(), ArtworkCache.GetOrPaint(_dir, "k", Paint));
        // One painting by GetOrPaint and one for the comparison.
        Assert.Equal(before + 2, _painted);
        Assert.Single(logs.Infos, l => l.Contains("written in another version of the format", StringComparison.Ordinal));
    }

    [Fact]
    public void A_changed_pixel_in_a_large_cache_file_is_found_before_the_art_is_used()
    {
        ArtworkCache.GetOrPaint(_dir, "big", () => Paint(500, 301));
        var path = ArtworkCache.PathOf(_dir, "big");
        var bytes = File.ReadAllBytes(path);
        // Flips the lowest bit of a byte three quarters into the file. The length and the format
        // mark stay right, so the checksum has to find it.
        bytes[bytes.Length * 3 / 4] ^= 0x01;
        File.WriteAllBytes(path, bytes);
        var before = _painted;
        using var logs = Log.Capture();
        ArtworkCache.GetOrPaint(_dir, "big", () => Paint(500, 301));
        Assert.Equal(before + 1, _painted);
        Assert.Single(logs.Infos, l => l.Contains("checksum mismatch", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("good")]
    [InlineData("damaged")]
    [InlineData("missing")]
    public void Art_shipped_with_the_game_is_read_first_and_never_changed(string shipped)
    {
        var ship = Path.Combine(_dir, "shipped");
        var cache = Path.Combine(_dir, "cache");
        // This Paint call comes before the count is taken below, so it is not part of the sums.
        Assert.True(ArtworkCache.Ship(ship, "k", Paint()));
        var file = ArtworkCache.PathOf(ship, "k");
        if (shipped == "damaged") { var b = File.ReadAllBytes(file); b[b.Length / 2] ^= 0x40; File.WriteAllBytes(file, b); }
        if (shipped == "missing") File.Delete(file);
        // Null when the file is missing, so the last assertion also shows that GetOrPaint did not
        // put one in the shipped folder.
        var before = File.Exists(file) ? File.ReadAllBytes(file) : null;
        var painted = _painted;

        using var logs = Log.Capture();
        var art = ArtworkCache.GetOrPaint(cache, "k", Paint, ship);
        AssertSame(Paint(), art);
        if (shipped == "good")
        {
            Assert.Equal(painted + 1, _painted);   // the Paint() of the comparison only
            // With good shipped art the cache is not written, and not even its folder is made.
            Assert.False(Directory.Exists(cache));
        }
        else
        {
            // One painting by GetOrPaint, because the shipped file gave nothing usable, and one
            // for the comparison. The new art goes to the cache and not to the shipped folder.
            Assert.Equal(painted + 2, _painted);
            Assert.True(File.Exists(ArtworkCache.PathOf(cache, "k")));
        }
        // A damaged file is reported once. A missing one is no fault and is passed over without
        // this message.
        Assert.Equal(shipped == "damaged" ? 1 : 0, logs.Infos.Count(l => l.StartsWith($"The art shipped in {file} is not usable", StringComparison.Ordinal)));
        Assert.Equal(before, File.Exists(file) ? File.ReadAllBytes(file) : null);
    }
}
