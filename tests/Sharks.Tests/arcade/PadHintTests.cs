using Reef.Controls;
using Sharks.Tests.Menus;

namespace Sharks.Tests.Arcade;

/// <summary>
/// Every screen's hint of the controls names the pad's buttons once the pad was used, and the keys again after a key:
/// the buttons in the player's words, never a key of the keyboard in a pad hint.
/// </summary>
public sealed class PadHintTests
{
    [Theory]
    [InlineData("Platformer", "Canvas/Hint",
        "Left/Right or A/D: run  •  Space: jump  •  Ctrl or J or click: fire  •  Esc: pause",
        "Stick or D-pad left/right: run  •  A: jump  •  X or RB: fire  •  Start: pause")]
    [InlineData("SpaceShooter", "Canvas/Hint",
        "Left/Right or A/D, Down/Up or S/W: fly  •  Ctrl or J or Space or click: fire  •  P or Esc: pause",
        "Stick or D-pad left/right, D-pad down/up: fly  •  X or RB or A: fire  •  Start: pause")]
    [InlineData("Showcase", "Canvas/Hint",
        "Click or Space: change colour\nF11: full screen  •  Esc: quit",
        "A: change colour\nB or Back: quit")]
    [InlineData("MainLevel", "Canvas/Hud/Hint/Text",
        "Click or Space: up  •  DIVE or Down or S: sink  •  Esc: pause",
        "A: swim up  •  hold D-pad down: sink  •  Start: pause")]
    [InlineData("sharkrun", "Canvas/Keys/Text",
        "SPACE or CLICK swim up  ·  DOWN or S dive  ·  P or ESC pause",
        "A swim up  ·  D-PAD DOWN dive  ·  START pause")]
    [InlineData("menu1", "Canvas/Hint",
        "Click a sign to swim there  ·  ESC back",
        "D-PAD and A swim to a sign  ·  B back")]
    [InlineData("loading1", "Canvas/TipBox/Tip",
        "Tip: hold Down or S to sink, tap Space to swim up. Stay clear of bigger sharks!",
        "Tip: hold D-pad down to sink, tap A to swim up. Stay clear of bigger sharks!")]
    public void A_hint_names_the_pads_buttons_after_a_pad_press_and_the_keys_after_a_key(string scene, string hint, string keys, string pad)
    {
        using var g = new TestGame(scene, MenuGame.Returning());
        g.Frames(5);
        Assert.Equal(keys, g.Text(hint));
        // LT and F12 play nothing in these scenes.
        g.Runtime.Input.QueuePadKey(Key.PadLT, true);
        g.Frames(2);
        g.Runtime.Input.QueuePadKey(Key.PadLT, false);
        g.Frames(1);
        Assert.Equal(pad, g.Text(hint));
        g.Tap(Key.F12);
        Assert.Equal(keys, g.Text(hint));
    }
}
