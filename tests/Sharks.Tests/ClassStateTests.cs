/*
 * Guards the rule that values held in static fields do not leak from one game into the next.
 * Reflection finds the writable static fields; one test checks that their classes are listed in
 * ClassState.Keepers, another changes the values and checks that ClassState.ResetAll undoes it.
 * The last runs two games in a row and looks at a few known values. They all work on process-wide
 * state, so they rely on tests running one at a time.
 */
using System.Reflection;
using Sharks.Arcade.Run;
using Sharks.Gameplay;
using Sharks.Level;

namespace Sharks.Tests;

public sealed class ClassStateTests
{
    /// <summary>
    /// Readonly and const fields are left out, as are names with '&lt;', such as the field behind a
    /// static auto-property. DeclaredOnly reports a field under its own class, not under a
    /// subclass.
    /// </summary>
    private static IEnumerable<FieldInfo> MutableClassFields(Type t) =>
        t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.Name.Contains('<', StringComparison.Ordinal));

    [Fact]
    public void Every_class_of_the_game_that_keeps_a_value_across_loads_starts_it_anew()
    {
        var keepers = ClassState.Keepers.ToHashSet();
        var missed = typeof(ClassState).Assembly.GetTypes()
            .Where(t => !t.Name.Contains('<', StringComparison.Ordinal) && MutableClassFields(t).Any() && !keepers.Contains(t))
            .Select(t => $"{t.FullName}: {string.Join(", ", MutableClassFields(t).Select(f => f.Name))}")
            .ToList();
        Assert.True(missed.Count == 0, "class-level values with no ResetClassState beside them:\n" + string.Join("\n", missed));
    }

    /// <summary>A value other than <paramref name="now"/> for a field of this type, or false when none can be made here.</summary>
    private static bool TryOther(Type type, object? now, out object? other)
    {
        // Where a branch leaves this null and the method still returns true, null itself is the
        // different value.
        other = null;
        // A nullable that holds a value changes to null; an empty one is treated as its inner
        // type, so an empty int? becomes 7.
        if (Nullable.GetUnderlyingType(type) is { } inner) { if (now is not null) return true; type = inner; }
        // Order matters: the known types and enums come before the general value-type test, which
        // gives up on other structs. A non-null object becomes null, and a null one gets an
        // instance made without running its constructor.
        if (type == typeof(bool)) other = !(bool)(now ?? false);
        else if (type == typeof(int)) other = (int)(now ?? 0) + 7;
        else if (type == typeof(long)) other = (long)(now ?? 0L) + 7;
        else if (type == typeof(float)) other = (float)(now ?? 0f) + 7.5f;
        else if (type == typeof(double)) other = (double)(now ?? 0d) + 7.5;
        else if (type == typeof(string)) other = (string?)now + "-changed";
        else if (type.IsEnum) other = Enum.ToObject(type, Convert.ToInt64(now ?? 0, System.Globalization.CultureInfo.InvariantCulture) + 1);
        else if (type.IsValueType) return false;
        else if (now is not null) other = null;
        else if (type.IsArray) other = Array.CreateInstance(type.GetElementType()!, 1);
        else if (type.IsAbstract || type.IsInterface) return false;
        else other = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
        return true;
    }

    [Fact]
    public void Every_class_value_is_set_back_by_the_reset_whatever_a_game_left_in_it()
    {
        // Resetting first makes the baseline independent of what earlier tests left behind.
        ClassState.ResetAll();
        var fields = ClassState.Keepers.SelectMany(MutableClassFields).ToList();
        var fresh = fields.ToDictionary(f => f, f => f.GetValue(null));
        var changed = new Dictionary<FieldInfo, object?>();
        foreach (var f in fields)
            if (TryOther(f.FieldType, fresh[f], out var other))
            {
                f.SetValue(null, other);
                changed[f] = other;
            }

        ClassState.ResetAll();

        // An object that was there after the first reset need only be non-null again, since a
        // reset may build a new one. Values, strings and fields that began as null must equal the
        // baseline.
        var kept = changed
            .Where(c => fresh[c.Key] is { } was && !was.GetType().IsValueType && was is not string
                ? c.Key.GetValue(null) is null
                : !Equals(c.Key.GetValue(null), fresh[c.Key]))
            .Select(c => $"{c.Key.DeclaringType!.FullName}.{c.Key.Name}")
            .ToList();
        // Keeps the test from passing emptily if the field search or TryOther stops finding
        // anything to change.
        Assert.True(changed.Count > 20, $"only {changed.Count} class values could be changed");
        Assert.True(kept.Count == 0, "class values the reset leaves as a game left them:\n" + string.Join("\n", kept));
    }

    [Fact]
    public void Two_games_in_a_row_each_start_clean()
    {
        // The block disposes the first game before the second is made, so the two never overlap.
        using (var first = new TestGame("MainLevel"))
        {
            first.Frames(5);
            Assert.NotNull(UIManager.instance);
            levelup.Score = 640f;
            sharkblue.death = true;
            playermovementdowm.isdown = true;
        }

        using var second = new TestGame("MainMenu");
        Assert.Null(UIManager.instance);
        Assert.Null(sharkblue.instance);
        // The high score starts at 200, not zero; the 640 set above must be gone from the score.
        Assert.Equal((0f, 200f, 0f), (levelup.Score, levelup.Highscore, levelup.BestScore));
        Assert.False(sharkblue.death);
        Assert.False(playermovementdowm.isdown);
    }
}
