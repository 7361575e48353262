/*
 * Checks how HintText.Fill replaces names in braces with the keys or pad buttons bound at the
 * moment of the call. Each test passes in its own InputBindings, so changing one cannot leak into
 * another.
 */
using Reef.Controls;

namespace Reef.Tests.Controls;

public sealed class HintTextTests
{
    /// <summary>
    /// A placeholder in capitals yields key names in capitals, while the text around it is left
    /// alone. A trailing minus picks the negative direction of an axis; the bare axis name shows
    /// both, negative first.
    /// </summary>
    [Theory]
    // hint, pad hint?, what it reads with the keys as bound at first
    [InlineData("{Fire2}: bomb", false, "Alt or K: bomb")]
    [InlineData("{Fire2}: bomb", true, "LB: bomb")]
    [InlineData("Click or {Jump}: up  -  {Vertical-}: sink", false, "Click or Space: up  -  Down or S: sink")]
    [InlineData("{Fire1} to fire", true, "X or RB to fire")]
    [InlineData("{JUMP} or CLICK swim up", false, "SPACE or CLICK swim up")]
    [InlineData("{JUMP} swim up  ·  {PAUSE} pause", true, "A swim up  ·  START pause")]
    [InlineData("hold {vertical-}", true, "hold D-pad down")]
    [InlineData("{Fire3}", false, "Shift")]
    [InlineData("{FIRE1}", false, "CTRL or J")]
    [InlineData("{Horizontal} to run", false, "Left/Right or A/D to run")]
    [InlineData("{VERTICAL} to fly", false, "DOWN/UP or S/W to fly")]
    // The d-pad's two directions share their first word: said once.
    [InlineData("{Horizontal}", true, "D-pad left/right")]
    [InlineData("{VERTICAL}", true, "D-PAD DOWN/UP")]
    [InlineData("{Pause}", false, "-")]                   // nothing of the keyboard bound to it
    [InlineData("{Nothing} and {", false, "{Nothing} and {")]  // no such binding, and an open brace, stay
    [InlineData("Esc: pause", false, "Esc: pause")]
    [InlineData("", false, "")]
    public void A_hint_names_the_keys_bound_now_in_the_players_words(string hint, bool pad, string shown) =>
        Assert.Equal(shown, HintText.Fill(hint, new InputBindings(), pad));

    [Fact]
    public void After_a_remap_the_hint_names_the_new_key()
    {
        var b = new InputBindings();
        // Only the first key of the list is replaced, so K stays as the second choice.
        b.Remap(b.ButtonKeys[(int)GameButton.Fire2], Key.Q);
        b.Remap(b.ButtonPad[(int)GameButton.Fire2], Key.PadRT);
        Assert.Equal("Q or K: bomb", HintText.Fill("{Fire2}: bomb", b, pad: false));
        Assert.Equal("RT: bomb", HintText.Fill("{Fire2}: bomb", b, pad: true));
    }

    [Fact]
    public void An_axis_whose_directions_have_different_numbers_of_keys_names_the_spare_ones_alone()
    {
        var b = new InputBindings();
        // Keys are paired by their place in the two lists. L comes third on the positive side with
        // no partner, so it stands alone.
        b.AxisPositive[(int)Axis.Horizontal].Add(Key.L);
        b.AxisNegativePad[(int)Axis.Horizontal].Clear();
        b.AxisPositivePad[(int)Axis.Horizontal].Clear();
        Assert.Equal("Left/Right or A/D or L", HintText.Fill("{Horizontal}", b, pad: false));
        // Both pad lists are empty by now, which shows as a dash.
        Assert.Equal("-", HintText.Fill("{Horizontal}", b, pad: true));
    }
}
