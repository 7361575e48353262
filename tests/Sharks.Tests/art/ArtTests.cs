/*
 * Checks the painted atlas and the sounds made with it by reading their raw pixels and samples.
 * PaintedArt registers the art in a content library and paints it in its constructor, and xUnit
 * hands that one instance to each test as a class fixture, so the tests must only read it. Region
 * goes from a sprite's name to its id to its atlas region, and Pixel reads that region in
 * whole-frame coordinates. The picture tests rest on these two or on the sizes in the library, and
 * compare alpha and colour with tolerances; the sound tests look up samples by clip id.
 */
using Reef.Art;
using Reef.Data;
using Sharks.Art;

namespace Sharks.Tests.Art;

/// <summary>The whole atlas and every sound, made once for the tests of this class.</summary>
public sealed class PaintedArt
{
    /// <summary>
    /// Register comes before Paint because Paint is handed the same library, and the tests later
    /// index the painted regions and sounds by the ids that library holds.
    /// </summary>
    public PaintedArt()
    {
        Content = new ContentLibrary();
        var art = new SharkArt();
        art.Register(Content);
        Artwork = art.Paint(Content);
    }

    public ContentLibrary Content { get; }
    public Artwork Artwork { get; }
}

public class ArtTests(PaintedArt painted) : IClassFixture<PaintedArt>
{
    private Atlas Atlas => painted.Artwork.Atlas;

    /// <summary>A pixel of a sprite's whole frame: clear round the painted part the atlas keeps.</summary>
    private byte[] Pixel(AtlasRegion r, int x, int y)
    {
        // A coordinate outside the frame must fail here, or the margin test below would pass it
        // off as a clear pixel.
        Assert.InRange(x, 0, r.FrameWidth - 1);
        Assert.InRange(y, 0, r.FrameHeight - 1);
        // From frame to kept-part coordinates: with OffsetX 10, frame x 12 becomes 2, while frame
        // x 5 becomes -5 and so lies in the clear margin.
        x -= r.OffsetX;
        y -= r.OffsetY;
        if (x < 0 || y < 0 || x >= r.Width || y >= r.Height) return new byte[4];
        // Rows are as wide as the whole atlas, with four bytes to a pixel. In an atlas 1000 wide,
        // pixel (2, 3) of a region at (100, 20) starts at (23 * 1000 + 102) * 4 = 92408.
        var o = ((r.Y + y) * Atlas.Width + r.X + x) * 4;
        return Atlas.Rgba[o..(o + 4)];
    }

    private AtlasRegion Region(string name) => Atlas.Regions[painted.Content.Sprites.Get(name).Id];

    /// <summary>
    /// The listed size is compared with the frame, since a region's own Width and Height cover only
    /// the part kept. The last check ties the counts together: one region for each registered
    /// sprite.
    /// </summary>
    [Fact]
    public void EverySpriteOfTheListIsRegisteredWithItsSize()
    {
        foreach (var (name, w, h, _) in ArtList.Sprites())
        {
            var s = painted.Content.Sprites.Get(name);
            Assert.Equal((w, h), (s.Width, s.Height));
            var r = Atlas.Regions[s.Id];
            Assert.Equal((w, h), (r.FrameWidth, r.FrameHeight));
        }
        Assert.Equal(painted.Content.Sprites.All.Count, Atlas.Regions.Length);
    }

    [Fact]
    public void AdPicturesArePaintedAtTheSizeTheAdCardShowsThem()
    {
        var pictures = painted.Content.Sprites.All.Where(s => AdPicture.Is(s.Name)).ToList();
        Assert.NotEmpty(pictures);
        foreach (var p in pictures)
        {
            // A picture is a hero when its name equals the hero name rebuilt from its own base;
            // anything else is measured against the swimmer's box.
            var hero = p.Name == AdPicture.Hero(AdPicture.Base(p.Name));
            var (boxW, boxH) = hero ? (AdPicture.HeroBox, AdPicture.HeroBox) : (AdPicture.SwimmerWidth, AdPicture.SwimmerHeight);
            // Fills its box on one side and fits on the other: shown at its own size, never stretched up.
            Assert.True(p.Width <= boxW && p.Height <= boxH && (p.Width == boxW || p.Height == boxH), $"{p.Name} is {p.Width}x{p.Height}");
        }
    }

    [Fact]
    public void EveryPictureAnAdCardShowsIsPainted()
    {
        foreach (var ad in Sharks.Platform.Ads.HouseAds.All)
            foreach (var sprite in new[] { ad.Hero, ad.Swimmer })
                Assert.True(painted.Content.Sprites.TryGet(sprite, out _), $"{ad.Id}: no sprite '{sprite}' in the atlas");
    }

    [Fact]
    public void EverySpriteIsPaintedWithinItsCell()
    {
        foreach (var s in painted.Content.Sprites.All)
        {
            var r = Atlas.Regions[s.Id];
            // Checked before any pixel is read, because Pixel would otherwise run into a
            // neighbouring row or off the end of the array.
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= Atlas.Width && r.Y + r.Height <= Atlas.Height, s.Name);
            // Inside this loop body the counter hides the fixture parameter of the same name;
            // Pixel and Atlas still reach the fixture because they are members.
            var painted = 0;
            // Alpha of 16 or less counts as unpainted. A frame of 200x100 needs more than 1000
            // painted pixels.
            for (var y = 0; y < r.FrameHeight; y++)
                for (var x = 0; x < r.FrameWidth; x++)
                    if (Pixel(r, x, y)[3] > 16) painted++;
            // Every picture covers a fair part of its cell (the thin light rays and icons least).
            Assert.True(painted > r.FrameWidth * r.FrameHeight / 20, $"{s.Name}: {painted} painted pixels");
        }
    }

    [Fact]
    public void CharactersAndPropsLeaveTheirCellBorderClear()
    {
        // Everything but the full-bleed backgrounds sits inside its cell, so it never looks cut off in the game.
        string[] fullBleed = ["white", "bg_water", "bg_lightrays", "bg_sea", "sand_floor", "starfield", "ledge", "coast_sky", "coast_hills_far", "coast_hills_near", "coast_water"];
        foreach (var s in painted.Content.Sprites.All.Where(s => !fullBleed.Contains(s.Name)))
        {
            var r = Atlas.Regions[s.Id];
            var edge = 0;
            // The top row and the two side columns are counted. A row painted on both sides adds
            // one, not two, as the conditional covers the whole "or". A frame 256 wide may have 32
            // such hits.
            for (var x = 0; x < r.FrameWidth; x++) edge += Pixel(r, x, 0)[3] > 64 ? 1 : 0;
            for (var y = 0; y < r.FrameHeight; y++) edge += Pixel(r, 0, y)[3] > 64 || Pixel(r, r.FrameWidth - 1, y)[3] > 64 ? 1 : 0;
            Assert.True(edge <= r.FrameWidth / 8, $"{s.Name} touches its cell edge at {edge} pixels");
        }
    }

    /// <summary>
    /// Only the red channel is compared, and only from x = 200 rightwards, so changes further left
    /// don't count. The bite frame is read at the closed frame's coordinates, so a smaller one
    /// fails Pixel's range check.
    /// </summary>
    [Fact]
    public void BiteFramesDifferFromTheClosedMouth()
    {
        foreach (var shark in ArtList.Sharks)
        {
            var a = Region(shark);
            var b = Region(shark + "_bite");
            var differ = 0;
            for (var y = 0; y < a.FrameHeight; y++)
                for (var x = 200; x < a.FrameWidth; x++)
                    if (Math.Abs(Pixel(a, x, y)[0] - Pixel(b, x, y)[0]) > 40) differ++;
            Assert.True(differ > 500, $"{shark}: the bite frame barely changes ({differ} pixels)");
        }
    }

    /// <summary>
    /// Averages the nearly opaque pixels of each shark, sampling every second row and column, then
    /// compares each pair once. Soft edges are left out so that they don't blur the mean.
    /// </summary>
    [Fact]
    public void SharksAreEachTheirOwnColour()
    {
        var means = ArtList.Sharks.Select(n =>
        {
            var r = Region(n);
            double sr = 0, sg = 0, sb = 0, k = 0;
            for (var y = 0; y < r.FrameHeight; y += 2)
                for (var x = 0; x < r.FrameWidth; x += 2)
                {
                    var p = Pixel(r, x, y);
                    if (p[3] < 200) continue;
                    sr += p[0]; sg += p[1]; sb += p[2]; k++;
                }
            // With no opaque pixel this is 0 / 0 in doubles, which gives NaN; the comparison below
            // is then false and the test fails.
            return (R: sr / k, G: sg / k, B: sb / k);
        }).ToArray();
        for (var i = 0; i < means.Length; i++)
            for (var j = i + 1; j < means.Length; j++)
            {
                // The three channel differences are summed: means of (100, 120, 140) and (105,
                // 123, 145) give 13, which just passes.
                var d = Math.Abs(means[i].R - means[j].R) + Math.Abs(means[i].G - means[j].G) + Math.Abs(means[i].B - means[j].B);
                Assert.True(d > 12, $"{ArtList.Sharks[i]} and {ArtList.Sharks[j]} look alike ({d:F0})");
            }
    }

    [Fact]
    public void IconsAreWhiteOnClear()
    {
        foreach (var s in painted.Content.Sprites.All.Where(s => s.Name.StartsWith("icon_", StringComparison.Ordinal)))
        {
            var r = Atlas.Regions[s.Id];
            for (var y = 0; y < r.FrameHeight; y++)
                for (var x = 0; x < r.FrameWidth; x++)
                {
                    var p = Pixel(r, x, y);
                    // Even a faint edge pixel has to be near white, so colour must be stored
                    // without being multiplied by alpha. Wholly clear pixels may hold any colour.
                    if (p[3] > 0) Assert.True(p[0] > 250 && p[1] > 250 && p[2] > 250, $"{s.Name} has a coloured pixel");
                }
        }
    }

    [Fact]
    public void BackgroundsAreOpaqueAndTheSandRepeatsSeamlessly()
    {
        var water = Region("bg_water");
        for (var y = 0; y < water.FrameHeight; y += 7) Assert.Equal(255, Pixel(water, 3, y)[3]);
        var sand = Region("sand_floor");
        for (var y = 0; y < sand.FrameHeight; y++)
        {
            // The first and last columns become neighbours when the sand is tiled. Their colours
            // are compared only where both are more than half opaque, since the colour of a faint
            // pixel hardly shows.
            var l = Pixel(sand, 0, y);
            var r = Pixel(sand, sand.FrameWidth - 1, y);
            Assert.True(Math.Abs(l[3] - r[3]) <= 40, $"row {y}: alpha {l[3]} against {r[3]}");
            if (l[3] > 128 && r[3] > 128)
                for (var ch = 0; ch < 3; ch++) Assert.True(Math.Abs(l[ch] - r[ch]) <= 40, $"row {y} channel {ch}: {l[ch]} against {r[ch]}");
        }
        Assert.Equal(255, Pixel(sand, 100, sand.FrameHeight - 1)[3]);
    }

    [Fact]
    public void LightRaysRepeatSideBySideWithoutASeam()
    {
        var rays = Region("bg_lightrays");
        var lit = 0;
        for (var y = 0; y < rays.FrameHeight; y++)
        {
            var l = Pixel(rays, 0, y)[3];
            var r = Pixel(rays, rays.FrameWidth - 1, y)[3];
            Assert.True(Math.Abs(l - r) <= 10, $"row {y}: alpha {l} against {r}");
            // Two clear edges would pass the seam check on their own, so the middle column must
            // show light in over a quarter of the rows.
            if (Pixel(rays, rays.FrameWidth / 2, y)[3] > 20) lit++;
        }
        Assert.True(lit > rays.FrameHeight / 4, "the rays are hardly there");
    }

    [Fact]
    public void TheLevelBackdropIsOpaqueWaterUnderTwoEqualRayTiles()
    {
        var sea = Region("bg_sea");
        var water = Region("bg_water");
        var half = sea.FrameWidth / 2;
        var lighter = 0;
        for (var y = 0; y < sea.FrameHeight; y += 5)
            for (var x = 0; x < half; x += 9)
            {
                // The water is sampled at the same relative depth, as the two pictures may differ
                // in height: with heights of 720 and 256, sea row 360 is held against water row
                // 128.
                var l = Pixel(sea, x, y);
                var r = Pixel(sea, x + half, y);
                Assert.Equal(255, l[3]);
                Assert.Equal(255, r[3]);
                // The right tile is the left one again, so the halves match wherever they are sampled.
                for (var ch = 0; ch < 3; ch++) Assert.True(Math.Abs(l[ch] - r[ch]) <= 3, $"({x},{y}) channel {ch}: {l[ch]} against {r[ch]}");
                // The light only ever brightens the water at the same depth.
                var w = Pixel(water, 3, Math.Min(water.FrameHeight - 1, y * water.FrameHeight / sea.FrameHeight));
                // The allowance of 9 is for the three channels together, about 3 each, and absorbs
                // rounding. Counting as lighter takes a rise of more than 15.
                Assert.True(l[0] + l[1] + l[2] >= w[0] + w[1] + w[2] - 9, $"({x},{y}) is darker than the water");
                if (l[0] + l[1] + l[2] > w[0] + w[1] + w[2] + 15) lighter++;
            }
        Assert.True(lighter > 200, "the rays are hardly there");
    }

    [Fact]
    public void SoundsKeepTheirLengthsAndStayInsideSixteenBits()
    {
        var clips = painted.Content.Sounds.All;
        Assert.Equal(clips.Count, painted.Artwork.Sounds.Length);
        foreach (var clip in clips)
        {
            var w = painted.Artwork.Sounds[clip.Id];
            Assert.True(w.SampleRate is 22050 or 44100, clip.Name);
            // Samples divided by rate gives seconds, compared to two decimals: 44100 samples at
            // 22050 make 2.00.
            Assert.Equal(clip.Length, w.Samples.Length / (float)w.SampleRate, 2);
            // Widened to int first, because Math.Abs throws on the lowest 16-bit value; -32768
            // becomes 32768 and fails the range below. The lower bound catches a clip that is
            // nearly silent.
            var peak = w.Samples.Max(s => Math.Abs((int)s));
            Assert.InRange(peak, 8000, 32000);
            // Starts and ends quietly (no click), except the loop, which runs on into its own start.
            if (clip.Name != "music_reef")
            {
                Assert.InRange((int)w.Samples[0], -300, 300);
                Assert.InRange((int)w.Samples[^1], -300, 300);
            }
        }
    }

    [Fact]
    public void MusicLoopsWithoutAJump()
    {
        var w = painted.Artwork.Sounds[painted.Content.Sounds.All.First(c => c.Name == "music_reef").Id];
        Assert.InRange(w.Samples.Length / (float)w.SampleRate, 15.9f, 16.1f);
        // When the clip loops, the last sample is followed directly by the first, so their
        // difference is the step heard at the seam.
        var jump = Math.Abs(w.Samples[0] - w.Samples[^1]);
        Assert.True(jump < 3000, $"loop seam jumps by {jump}");
    }
}
