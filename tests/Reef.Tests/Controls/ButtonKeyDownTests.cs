using Reef.Controls;

namespace Reef.Tests.Controls;

/// <summary>A named button pressed by its keys and pad buttons only, for a control whose click means something else.</summary>
public sealed class ButtonKeyDownTests
{
    [Theory]
    // what goes down, counts for Fire1 as a key press, counts as a press of the button at all
    [InlineData("j", true, true)]
    [InlineData("pad:rb", true, true)]
    [InlineData("mouse0", false, true)]
    [InlineData("k", false, false)]
    public void Only_the_keys_and_pad_buttons_of_the_button_count_not_its_pointer(string what, bool keyDown, bool buttonDown)
    {
        var input = new InputState();
        if (what == "mouse0") input.QueuePointerButton(0, true);
        else if (what.StartsWith("pad:", StringComparison.Ordinal) && KeyNames.TryParsePad(what[4..], out var pad)) input.QueuePadKey(pad, true);
        else input.QueueKey(KeyNames.Parse(what), true);
        input.BeginFrame();
        Assert.Equal(keyDown, input.GetButtonKeyDown(GameButton.Fire1));
        Assert.Equal(buttonDown, input.GetButtonDown(GameButton.Fire1));
    }

    [Fact]
    public void A_remapped_key_counts_and_the_old_one_no_longer_does()
    {
        var input = new InputState();
        input.Bindings.Remap(input.Bindings.ButtonKeys[(int)GameButton.Fire1], Key.H);
        input.QueueKey(Key.H, true);
        input.QueueKey(Key.LeftControl, true);
        input.BeginFrame();
        Assert.True(input.GetButtonKeyDown(GameButton.Fire1));
        input.QueueKey(Key.H, false);
        input.BeginFrame();
        input.QueueKey(Key.LeftControl, false);
        input.BeginFrame();
        input.QueueKey(Key.LeftControl, true);
        input.BeginFrame();
        Assert.False(input.GetButtonKeyDown(GameButton.Fire1));
    }
}
