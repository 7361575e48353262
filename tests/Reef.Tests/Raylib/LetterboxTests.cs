/*
 * Checks how a 1280 by 720 virtual screen is fitted into windows of other shapes, and how points
 * are carried between the two. Letterbox.Fit gives the scale and offset, which both conversions
 * then use.
 */
using System.Numerics;
using Reef.Raylib;

namespace Reef.Tests.Raylib;

public class LetterboxTests
{
    private static readonly Vector2 Virtual = new(1280, 720);

    [Theory]
    // window w, h, scale, offset x, offset y
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(2560, 1440, 2f, 0f, 0f)]
    [InlineData(1280, 1024, 1f, 0f, 152f)] // bars above and below
    [InlineData(1920, 720, 1f, 320f, 0f)] // bars left and right
    [InlineData(640, 720, 0.5f, 0f, 180f)]
    public void The_virtual_screen_fits_the_window_centred(int w, int h, float scale, float ox, float oy)
    {
        // The smaller of the two ratios wins and the spare room is halved. A 640 by 720 window has
        // ratios 0.5 and 1, so the picture is 360 high and starts at (720 - 360) / 2 = 180.
        var box = Letterbox.Fit(Virtual, new Vector2(w, h));
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.Offset.X, 3);
        Assert.Equal(oy, box.Offset.Y, 3);
    }

    [Theory]
    [InlineData(1920, 720, 320f, 0f, 0f, 0f)]
    [InlineData(1920, 720, 960f, 360f, 640f, 360f)]
    [InlineData(1280, 1024, 640f, 152f + 360f, 640f, 360f)]
    [InlineData(640, 720, 0f, 180f, 0f, 0f)]
    [InlineData(640, 720, 640f, 540f, 1280f, 720f)]
    public void Pointer_positions_go_back_through_the_same_transform(int w, int h, float wx, float wy, float vx, float vy)
    {
        var box = Letterbox.Fit(Virtual, new Vector2(w, h));
        // Offset off first, then divided by the scale: (540 - 180) / 0.5 = 720.
        var v = box.WindowToVirtual(new Vector2(wx, wy));
        Assert.Equal(vx, v.X, 3);
        Assert.Equal(vy, v.Y, 3);
        var back = box.VirtualToWindow(v);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }

    [Fact]
    public void A_point_on_a_bar_lands_outside_the_virtual_screen()
    {
        var box = Letterbox.Fit(Virtual, new Vector2(1920, 720));
        // The left bar is 320 wide, so x becomes 100 - 320 = -220.
        Assert.True(box.WindowToVirtual(new Vector2(100, 300)).X < 0);
    }

    [Fact]
    public void A_window_of_no_size_does_not_divide_by_zero()
    {
        var box = Letterbox.Fit(Virtual, Vector2.Zero);
        // The ratios would be 0 here, and converting a point divides by the scale.
        Assert.Equal(1f, box.Scale);
        Assert.False(float.IsNaN(box.WindowToVirtual(new Vector2(5, 5)).X));
    }
}
