using System.Globalization;
using System.Numerics;
using Reef.Raylib;
using Reef.Rendering;
using Reef.Ui;

namespace Reef.Tests.Rendering;

/// <summary>A gradient shape drawn smooth: a few slices whose sides follow its edge, shaded from its top colour to its bottom one.</summary>
public sealed class SmoothGradientTests
{
    private const string Camera = """{ "name": "Camera", "components": [ { "type": "Camera", "OrthographicSize": 5, "Background": "#102030" } ] }""";

    private static DrawList Drawn(string shape, float width, float height, bool smooth)
    {
        var size = string.Create(CultureInfo.InvariantCulture, $"[{width}, {height}]");
        using var e = new TestEngine(TestEngine.Scene(Camera,
            $$"""{ "name": "Ice", "components": [ { "type": "ShapeRenderer", "Shape": "{{shape}}", "Size": {{size}}, "Color": "#FFFFFF", "BottomColor": "#B3E5FC", "Smooth": {{(smooth ? "true" : "false")}} } ] }""")).Start();
        var list = new DrawList();
        list.Fill(e.Runtime);
        return list;
    }

    /// <summary>How far the shape's edge is, at height <paramref name="y"/>, in from each side of its rectangle.</summary>
    private static float Inset(string shape, Rect rect, float y)
    {
        var (a, b) = (rect.Width / 2f, rect.Height / 2f);
        if (shape == "Ellipse")
        {
            var dy = Math.Clamp((y - rect.Y - b) / b, -1f, 1f);
            return a - a * MathF.Sqrt(1f - dy * dy);
        }
        var r = MathF.Min(rect.Width, rect.Height) * 0.25f;
        var fromEdge = MathF.Min(y - rect.Y, rect.Y + rect.Height - y);
        if (fromEdge >= r) return 0f;
        var d = r - fromEdge;
        return r - MathF.Sqrt(MathF.Max(0f, r * r - d * d));
    }

    /// <summary>How far the edge between two heights gets from the straight side of a slice that joins its points there.</summary>
    private static float Strays(string shape, Rect rect, float top, float bottom, float topInset, float bottomInset)
    {
        var (x0, y0, x1, y1) = (topInset, top, bottomInset, bottom);
        var length = MathF.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0));
        var most = 0f;
        for (var k = 1; k < 50; k++)
        {
            var y = top + (bottom - top) * k / 50f;
            var x = Inset(shape, rect, y);
            most = MathF.Max(most, MathF.Abs((x1 - x0) * (y0 - y) - (x0 - x) * (y1 - y0)) / length);
        }
        return most;
    }

    [Theory]
    // The ice run's ceiling, a floe, the showcase's wide bank of sand, a small round pebble.
    [InlineData("RoundedRectangle", 19f, 0.9f, 11)]
    [InlineData("RoundedRectangle", 4.2f, 0.9f, 11)]
    [InlineData("Ellipse", 26f, 3.4f, 68)]
    [InlineData("Ellipse", 0.5f, 0.5f, 10)]
    public void The_slices_cover_the_shape_top_to_bottom_and_follow_its_edge_within_a_quarter_pixel(string shape, float width, float height, int slices)
    {
        var list = Drawn(shape, width, height, smooth: true);
        var whole = new Rect(640 - width * 36f, 360 - height * 36f, width * 72f, height * 72f);
        var items = list.Items[1..].ToArray();

        Assert.Equal(slices, items.Length);
        Assert.All(items, s => Assert.Equal((DrawKind.Slice, whole.X, whole.Width), (s.Kind, s.Rect.X, s.Rect.Width)));
        Assert.Equal(whole.Y, items[0].Rect.Y, 3);
        Assert.Equal(whole.Y + whole.Height, items[^1].Rect.Y + items[^1].Rect.Height, 3);
        Assert.Equal((Color.White, new Color(0xB3, 0xE5, 0xFC)), (items[0].Color, items[^1].Color2));
        for (var i = 0; i < items.Length; i++)
        {
            var s = items[i];
            var (top, bottom) = (s.Rect.Y, s.Rect.Y + s.Rect.Height);
            if (i > 0)
            {
                // No gap and no overlap: each slice starts where the last ended, with its edge and its colour.
                var last = items[i - 1];
                Assert.Equal(last.Rect.Y + last.Rect.Height, top, 3);
                Assert.Equal(last.Origin.Y, s.Origin.X, 3);
                Assert.Equal(last.Color2, s.Color);
            }
            // Its corners lie on the edge, and the edge strays nowhere more than a quarter pixel from its straight side.
            Assert.InRange(s.Origin.X - Inset(shape, whole, top), -0.01f, 0.01f);
            Assert.InRange(s.Origin.Y - Inset(shape, whole, bottom), -0.01f, 0.01f);
            Assert.InRange(Strays(shape, whole, top, bottom, s.Origin.X, s.Origin.Y), 0f, 0.26f);
        }
    }

    [Fact]
    public void Without_smooth_the_gradient_is_the_flat_bands_it_always_was()
    {
        var list = Drawn("RoundedRectangle", 19f, 0.9f, smooth: false);
        Assert.Equal(43, list.Count - 1);
        Assert.All(list.Items[1..].ToArray(), s => Assert.Equal(DrawKind.Rectangle, s.Kind));
    }

    [Fact]
    public void A_slice_of_no_colour_or_no_height_is_not_drawn()
    {
        var list = new DrawList();
        list.AddSlice(new Rect(0, 0, 10, 0), 1, 2, Color.White, Color.White);
        list.AddSlice(new Rect(0, 0, 10, 5), 1, 2, Color.Clear, Color.Clear);
        Assert.Equal(0, list.Count);
        list.AddSlice(new Rect(0, 0, 10, 5), 1, 2, Color.Clear, Color.White, 30f, new Vector2(5, 2));
        Assert.Equal((DrawKind.Slice, new Vector2(1, 2), 30f), (list[0].Kind, list[0].Origin, list[0].Rotation));
    }

    [Theory]
    // A snowflake a few pixels across, a coin's dot, a large disc: never more sides than the library's 36.
    [InlineData(1f, 8)]
    [InlineData(3.2f, 8)]
    [InlineData(12f, 16)]
    [InlineData(60f, 36)]
    [InlineData(400f, 36)]
    public void A_disc_has_as_many_sides_as_keep_it_round_within_a_quarter_pixel(float radius, int sides)
    {
        Assert.Equal(sides, RawShapes.CircleSegments(radius));
        // Each side's middle is at most a quarter pixel inside the circle (once the sides are not capped).
        if (sides < 36) Assert.True(radius * (1f - MathF.Cos(MathF.PI / sides)) <= 0.25f);
    }
}
