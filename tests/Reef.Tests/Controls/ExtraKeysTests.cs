/*
 * Runs a small scene whose ExtraKeys component adds a key and a pad button to Fire1, then switches
 * the object off and checks that the bindings are back as they were.
 */
using Reef.Controls;

namespace Reef.Tests.Controls;

/// <summary>A scene's own keys and pad buttons for a named button: there while its object is, gone with it.</summary>
public sealed class ExtraKeysTests
{
    [Fact]
    public void A_scenes_extra_key_and_pad_button_press_the_button_and_go_with_the_object()
    {
        using var e = new TestEngine(TestEngine.Scene("""
            { "name": "Extra", "components": [ { "type": "ExtraKeys", "Button": "Fire1", "Keys": "space", "Pad": "a" } ] }
            """));
        e.Start();
        e.Frames(1);
        var b = e.Runtime.Input.Bindings;
        // The extras go after the keys already bound, so hints still name the usual ones first.
        Assert.Equal([Key.LeftControl, Key.J, Key.Space], b.ButtonKeys[(int)GameButton.Fire1]);
        Assert.Equal([Key.PadX, Key.PadRB, Key.PadA], b.ButtonPad[(int)GameButton.Fire1]);
        e.Runtime.Input.QueuePadKey(Key.PadA, true);
        e.Frames(1);
        Assert.True(e.Runtime.Input.GetButtonDown(GameButton.Fire1));
        Assert.Equal("X or RB or A: fire", HintText.Fill("{Fire1}: fire", b, pad: true));

        // No frame is run after this, so the extras must go at the moment the object is switched
        // off.
        e.Object("Extra").SetActive(false);
        Assert.Equal([Key.LeftControl, Key.J], b.ButtonKeys[(int)GameButton.Fire1]);
        Assert.Equal([Key.PadX, Key.PadRB], b.ButtonPad[(int)GameButton.Fire1]);
    }
}
