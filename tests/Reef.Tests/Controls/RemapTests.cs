/*
 * Exercises InputBindings.Remap, RestoreDefaults and the round trip through settings. Remap works
 * on the live key lists inside an InputBindings and returns the list that lost the key, or null
 * when no other binding changed. The tests therefore hold on to those lists and compare them as
 * setting text such as "up,space".
 */
using Reef.Controls;
using Reef.Platform;

namespace Reef.Tests.Controls;

public sealed class RemapTests
{
    private static string Keys(List<Key> keys) => InputBindings.SettingValue(keys);

    /// <summary>
    /// A remap replaces the first key, and the old one lands where the new key was taken from.
    /// Fire1 goes from "leftcontrol,j" to "k,j", while Fire2 goes from "leftalt,k" to
    /// "leftalt,leftcontrol".
    /// </summary>
    [Theory]
    // binding, new key, its keys after, the binding that gave the key up and its keys after (or "")
    [InlineData("Jump", "w", "w", "Vertical+", "up,space")]        // taken by an axis: the two swap
    [InlineData("Jump", "j", "j", "Fire1", "leftcontrol,space")]   // taken by a button
    [InlineData("Fire1", "k", "k,j", "Fire2", "leftalt,leftcontrol")]
    [InlineData("Jump", "q", "q", "", "")]                          // a free key: nothing else changes
    [InlineData("Jump", "space", "space", "", "")]                  // the key it has already
    public void A_remap_to_a_key_taken_elsewhere_swaps_the_two_and_never_binds_a_key_twice(string binding, string key, string after, string other, string otherAfter)
    {
        var b = new InputBindings();
        // The last character picks the table: "Vertical+" is looked up in AxisPositive under
        // Axis.Vertical, and a name without a sign in ButtonKeys.
        List<Key> Of(string name) => name[^1] is '+' or '-'
            ? (name[^1] == '+' ? b.AxisPositive : b.AxisNegative)[(int)Enum.Parse<Axis>(name[..^1])]
            : b.ButtonKeys[(int)Enum.Parse<GameButton>(name)];

        var gaveUp = b.Remap(Of(binding), KeyNames.Parse(key));

        Assert.Equal(after, Keys(Of(binding)));
        if (other.Length == 0) Assert.Null(gaveUp);
        else
        {
            Assert.Same(Of(other), gaveUp);
            Assert.Equal(otherAfter, Keys(Of(other)));
        }
        // No key is bound twice.
        var all = b.AllBindings().SelectMany(k => k).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    [Fact]
    public void Restoring_the_defaults_undoes_every_remap()
    {
        var b = new InputBindings();
        var fresh = new InputBindings().AllBindings().Select(Keys).ToList();
        b.Remap(b.ButtonKeys[(int)GameButton.Jump], Key.W);
        b.Remap(b.ButtonKeys[(int)GameButton.Fire1], Key.Q);
        // Without this check the test would also pass if Remap did nothing.
        Assert.NotEqual(fresh, b.AllBindings().Select(Keys).ToList());
        b.RestoreDefaults();
        Assert.Equal(fresh, b.AllBindings().Select(Keys).ToList());
    }

    [Fact]
    public void A_remapped_binding_read_back_from_its_setting_is_the_same()
    {
        var b = new InputBindings();
        var jump = b.ButtonKeys[(int)GameButton.Jump];
        var vertical = b.Remap(jump, Key.W)!;
        // The settings start with the old keys, so the values read back below can only come from
        // the Keep calls.
        var settings = Settings.FromJson("""{ "bind.Jump": "space", "bind.Vertical+": "up,w" }""", "defaults");
        var kept = new List<(string, string)>();
        settings.Kept += (name, value, _) => kept.Add((name, value));
        settings.Keep("bind.Jump", InputBindings.SettingValue(jump));
        settings.Keep("bind.Vertical+", InputBindings.SettingValue(vertical));

        var again = new InputBindings();
        KeySettings.Apply(settings, again);
        Assert.Equal("w", Keys(again.ButtonKeys[(int)GameButton.Jump]));
        Assert.Equal("up,space", Keys(again.AxisPositive[(int)Axis.Vertical]));
        Assert.Equal([("bind.Jump", "w"), ("bind.Vertical+", "up,space")], kept);
    }
}
