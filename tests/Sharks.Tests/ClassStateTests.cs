using System.Reflection;
using Sharks.Arcade;
using Sharks.Gameplay;
using Sharks.Level;

namespace Sharks.Tests;

public sealed class ClassStateTests
{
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

    [Fact]
    public void Two_games_in_a_row_each_start_clean()
    {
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
        Assert.Equal((0f, 200f, 0f), (levelup.Score, levelup.Highscore, levelup.BestScore));
        Assert.False(sharkblue.death);
        Assert.False(playermovementdowm.isdown);
    }
}
