using Reef.Controls;
using Reef.Raylib;

namespace Reef.Tests.Raylib;

/// <summary>The window's keys into the game's input: every press counts, however short and however slow the frame.</summary>
public sealed class DeviceInputTests
{
    // Each frame: the presses in the window's queue ("Q" each), then the key's polled state ("D" down, "U" up); and
    // what the game sees of the key in each frame: a press ("down"), a release ("up"), both, or neither (then
    // whether it is "held").
    [Theory]
    [InlineData("QD U", "down, up")]
    [InlineData("QU", "down up")]
    [InlineData("QD D D U", "down, held, held, up")]
    // Let go and pressed again within one slow frame, while the last read still held it: the new press counts.
    [InlineData("QD QD", "down, down up")]
    [InlineData("QD QU U", "down, down up, none")]
    [InlineData("QQU", "down up")]
    public void Every_press_of_a_key_reaches_the_game(string reads, string seen)
    {
        var device = new DeviceInput();
        var input = new InputState();
        var frames = reads.Split(' ');
        var expected = seen.Split(", ");
        for (var f = 0; f < frames.Length; f++)
        {
            foreach (var c in frames[f])
            {
                if (c == 'Q') device.Pressed(input, Key.Escape);
                else device.Polled(input, Key.Escape, c == 'D');
            }
            input.BeginFrame();
            var was = string.Join(' ', new[] { input.GetKeyDown(Key.Escape) ? "down" : "", input.GetKeyUp(Key.Escape) ? "up" : "" }.Where(w => w.Length > 0));
            if (was.Length == 0) was = input.GetKey(Key.Escape) ? "held" : "none";
            Assert.True(expected[f] == was, $"frame {f + 1} of \"{reads}\": the game saw {was}, not {expected[f]}");
        }
    }

    [Theory]
    [InlineData("QU", true)]
    // Two presses within one frame switch the window there and back: nothing to do.
    [InlineData("QQU", false)]
    [InlineData("QD", true)]
    public void The_full_screen_key_counts_every_press(string read, bool switches)
    {
        var device = new DeviceInput();
        var input = new InputState();
        foreach (var c in read)
        {
            if (c == 'Q') device.Pressed(input, Key.F11);
            else device.Polled(input, Key.F11, c == 'D');
        }
        Assert.Equal(switches, device.TakeFullscreenPress());
        Assert.False(device.TakeFullscreenPress());
    }
}
