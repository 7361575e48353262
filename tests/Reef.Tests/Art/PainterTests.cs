/*
 * Paints small shapes on a Raster and reads single pixels back with GetPixel to pin down coverage,
 * gradients, transforms, clipping, blending, strokes, glow and stretching. Pixel (x, y) covers the
 * square from (x, y) to (x + 1, y + 1), so its centre is at +0.5, and the expected values follow
 * from that. Each test paints on canvases of its own, so none depends on another. Colours are
 * compared through Round where exact equality would trip over float error.
 */
using System.Numerics;
using Reef.Art;

namespace Reef.Tests.Art;

public class PainterTests
{
    /// <summary>
    /// Pixel 10 spans x from 10 to 11, so a right edge at 10.25 covers a quarter of it and must
    /// give alpha 0.25.
    /// </summary>
    [Theory]
    [InlineData(10.5f, 0.5f)]
    [InlineData(10.25f, 0.25f)]
    [InlineData(10.75f, 0.75f)]
    [InlineData(10f, 0f)]
    public void EdgePixelIsCoveredByTheShareOfItsAreaInside(float right, float expected)
    {
        var c = new Raster(20, 4);
        c.Fill(Figure.Rect(0, 0, right, 4), ColorF.White);
        Assert.Equal(1f, c.GetPixel(9, 1).A, 2);
        Assert.Equal(expected, c.GetPixel(10, 1).A, 2);
        Assert.Equal(0f, c.GetPixel(12, 1).A, 3);
    }

    [Fact]
    public void CircleCoversItsAreaAndIsSmoothAtTheRim()
    {
        var c = new Raster(64, 64);
        c.Fill(Figure.Circle(32, 32, 20), ColorF.White);
        float sum = 0;
        var partial = 0;
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
            {
                var a = c.GetPixel(x, y).A;
                sum += a;
                if (a > 0.02f && a < 0.98f) partial++;
            }
        // Summed alpha is the painted area in pixels: pi * 20 * 20 is about 1257, allowed to be
        // off by 1%.
        Assert.InRange(sum, MathF.PI * 400 * 0.99f, MathF.PI * 400 * 1.01f);
        Assert.True(partial > 60, $"only {partial} anti-aliased rim pixels");
    }

    [Fact]
    public void OverlappingShapesFillOnceAndReversedShapesCutHoles()
    {
        var c = new Raster(40, 40);
        // The squares overlap from 10 to 30 on both axes. Painting them one after the other would
        // give 0.75 alpha there; as one figure the overlap keeps 0.5.
        c.Fill(new Figure().Add(Figure.Rect(0, 0, 30, 30)).Add(Figure.Rect(10, 10, 30, 30)), ColorF.White.WithAlpha(0.5f));
        Assert.Equal(0.5f, c.GetPixel(20, 20).A, 2);
        var ring = new Raster(40, 40);
        // The reversed inner circle winds the other way and cancels the outer one, leaving a hole
        // of radius 8. Pixel (20, 6) is about 13.5 from the centre, so it lies in the ring.
        ring.Fill(new Figure().Add(Figure.Circle(20, 20, 18)).Add(Figure.Circle(20, 20, 8).Reversed()), ColorF.White);
        Assert.Equal(0f, ring.GetPixel(20, 20).A, 3);
        Assert.Equal(1f, ring.GetPixel(20, 6).A, 2);
    }

    [Fact]
    public void LinearGradientHitsItsEndColours()
    {
        var c = new Raster(101, 2);
        // The ends sit on the centres of pixels 0 and 100, so those pixels get the pure end
        // colours, and pixel 50, centred at 50.5, gets the exact middle.
        c.FillAll(new LinearGradient(new Vector2(0.5f, 0), new Vector2(100.5f, 0), new ColorF(1, 0, 0), new ColorF(0, 0, 1)));
        Assert.Equal(new ColorF(1, 0, 0), Round(c.GetPixel(0, 0)));
        Assert.Equal(new ColorF(0, 0, 1), Round(c.GetPixel(100, 0)));
        var mid = c.GetPixel(50, 0);
        Assert.Equal(0.5f, mid.R, 2);
        Assert.Equal(0.5f, mid.B, 2);
    }

    [Fact]
    public void RadialGradientRunsFromCentreToRadiusAndStaysFlatBeyond()
    {
        var c = new Raster(41, 41);
        c.FillAll(new RadialGradient(new Vector2(20.5f, 20.5f), 10f, ColorF.White, ColorF.Black));
        Assert.Equal(1f, c.GetPixel(20, 20).R, 2);
        // The centre of pixel 25 is 5 from the middle, half the radius. Pixel 40 is 20 away, past
        // the radius, and keeps the outer colour.
        Assert.Equal(0.5f, c.GetPixel(25, 20).R, 2);
        Assert.Equal(0f, c.GetPixel(40, 20).R, 3);
    }

    [Fact]
    public void TransformMovesAndScalesShapes()
    {
        var c = new Raster(40, 40);
        // The scale acts on the shape before the move, so 0..5 becomes 20..30. In the other order
        // the square would land at 40..50, off the canvas.
        c.Translate(20, 20).Scale(2);
        c.Fill(Figure.Rect(0, 0, 5, 5), ColorF.White);
        Assert.Equal(0f, c.GetPixel(19, 25).A, 3);
        Assert.Equal(1f, c.GetPixel(29, 29).A, 2);
        Assert.Equal(0f, c.GetPixel(30, 30).A, 3);
    }

    [Fact]
    public void ClipKeepsPaintInsideAndRestoreLiftsIt()
    {
        var c = new Raster(20, 20);
        c.Save();
        c.Clip(Figure.Rect(0, 0, 10, 20));
        c.FillAll(ColorF.White);
        c.Restore();
        Assert.Equal(1f, c.GetPixel(5, 5).A, 2);
        Assert.Equal(0f, c.GetPixel(15, 5).A, 3);
        // Painting the right half again after Restore proves that the clip is gone, not just that
        // it worked once.
        c.Fill(Figure.Rect(10, 0, 10, 20), ColorF.White);
        Assert.Equal(1f, c.GetPixel(15, 5).A, 2);
    }

    [Fact]
    public void AtopPaintsOnlyWherePaintIsAndEraseRemovesIt()
    {
        var c = new Raster(20, 10);
        c.Fill(Figure.Rect(0, 0, 10, 10), ColorF.White);
        c.FillAll(new ColorF(1, 0, 0), Blend.Atop);
        Assert.Equal(new ColorF(1, 0, 0), Round(c.GetPixel(5, 5)));
        Assert.Equal(0f, c.GetPixel(15, 5).A, 3);
        c.Fill(Figure.Rect(0, 0, 5, 10), ColorF.White, Blend.Erase);
        Assert.Equal(0f, c.GetPixel(2, 5).A, 3);
    }

    [Fact]
    public void StrokeHasRoundCapsOfHalfItsWidth()
    {
        var c = new Raster(60, 20);
        // A width of 8 reaches 4 to each side of y = 10, so the body covers rows 6 to 13 and the
        // left cap ends at x = 6.
        c.Line(10, 10, 50, 10, 8, ColorF.White);
        Assert.Equal(1f, c.GetPixel(7, 10).A, 2);   // inside the cap
        Assert.Equal(0f, c.GetPixel(4, 10).A, 3);   // beyond it
        Assert.Equal(0f, c.GetPixel(7, 5).A, 3);    // the cap is round, not square
        Assert.Equal(1f, c.GetPixel(30, 13).A, 2);
    }

    [Fact]
    public void GlowSpreadsSoftlyAroundTheShape()
    {
        var c = new Raster(60, 60);
        c.Glow(Figure.Circle(30, 30, 10), ColorF.White, 8);
        var inside = c.GetPixel(30, 30).A;
        // This pixel is about 3.5 outside the rim, within the glow; the one at x = 58 is about
        // 18.5 outside.
        var near = c.GetPixel(43, 30).A;
        var far = c.GetPixel(58, 30).A;
        Assert.True(inside > near && near > far, $"{inside} {near} {far}");
        Assert.True(near > 0.02f);
    }

    [Fact]
    public void StretchedDrawingKeepsTheCornersAndBlendsBetweenThem()
    {
        var small = new Raster(2, 1);
        small.Fill(Figure.Rect(0, 0, 1, 1), new ColorF(1, 0, 0));
        small.Fill(Figure.Rect(1, 0, 1, 1), new ColorF(0, 0, 1));
        var big = new Raster(16, 4);
        big.DrawStretched(small);
        Assert.Equal(new ColorF(1, 0, 0), Round(big.GetPixel(0, 2)));
        Assert.Equal(new ColorF(0, 0, 1), Round(big.GetPixel(15, 2)));
        // Pixels 7 and 8 lie on either side of the seam. Linear blending gives pixel 7 about 0.56
        // red and 0.44 blue, while copying the nearest pixel would give pure red and break the 0.6
        // limit.
        var left = big.GetPixel(7, 2);
        var right = big.GetPixel(8, 2);
        Assert.True(left.R > left.B && right.B > right.R && left.R < 0.6f && right.B < 0.6f, $"{left} {right}");
        Assert.Equal(1f, big.GetPixel(8, 0).A, 3);
    }

    [Fact]
    public void ShapesOffTheCanvasArePaintedWithoutError()
    {
        var c = new Raster(10, 10);
        c.Fill(Figure.Circle(-50, -50, 20), ColorF.White);
        c.Fill(Figure.Rect(-5, -5, 30, 30), ColorF.White);
        Assert.Equal(1f, c.GetPixel(9, 9).A, 2);
        Assert.Equal(1f, c.GetPixel(0, 0).A, 2);
    }

    /// <summary>
    /// Rounds to two decimals so that whole colours can be compared with exact equality.
    /// </summary>
    private static ColorF Round(ColorF c) =>
        new(MathF.Round(c.R, 2), MathF.Round(c.G, 2), MathF.Round(c.B, 2), MathF.Round(c.A, 2));
}
