/*
 * Checks how the run score raises its threshold and best, and how both reach the store. WithKeeper
 * adds an object with a levelup component to a level, so the store must be filled before it is
 * called. The score members are static, so the tests reset Score themselves.
 */
using Reef.Data;
using Reef.Scenes;
using Reef.Storage;
using Sharks.Arcade.Run;
using Sharks.Tests.Level;

namespace Sharks.Tests.Arcade.Run;

public class LevelupTests
{
    private const string KeeperTemplate = """{ "templates": { "TestScoreKeeper": { "components": [ { "type": "levelup" } ] } } }""";

    /// <summary>A level scene with a run-score keeper copied into it (the run scenes hold one).</summary>
    private static (LevelGame Game, GameObject Keeper) WithKeeper(MemoryStore store)
    {
        var g = new LevelGame(store);
        foreach (var t in SceneFile.ParseTemplates("test", KeeperTemplate, g.Game.Runtime.Content))
            if (!g.Game.Runtime.Content.TryGetTemplate(t.Name, out _)) g.Game.Runtime.Content.AddTemplate(t);
        var keeper = GameObject.Instantiate(g.Game.Runtime.Content.GetTemplate("TestScoreKeeper"));
        StopTheSharkScoring();
        g.Frames(1);
        return (g, keeper);
    }

    /// <summary>
    /// A living shark would add points of its own, and the exact sums below would not hold.
    /// </summary>
    private static void StopTheSharkScoring() => Sharks.Gameplay.sharkblue.death = true;

    [Fact]
    public void With_nothing_stored_the_first_points_raise_the_threshold_to_200_then_400_past_200()
    {
        var (g, _) = WithKeeper(new MemoryStore());
        using var _g = g;
        levelup.Score = 0;
        levelup.addPoints(0.1f);
        Assert.Equal(200f, levelup.Highscore);
        // The sum is now 199.9, just under 200; the next 0.2 passes it.
        levelup.addPoints(199.8f);
        Assert.Equal(200f, levelup.Highscore);
        levelup.addPoints(0.2f);
        Assert.Equal(400f, levelup.Highscore);
    }

    [Fact]
    public void One_big_step_raises_the_threshold_once_and_the_best_never_falls()
    {
        var store = new MemoryStore();
        store.SetFloat("levelup", 200f);
        var (g, keeper) = WithKeeper(store);
        using var _g = g;
        levelup.Score = 0;
        // 450 is past 400 as well, yet one call doubles the threshold once, from 200 to 400.
        levelup.addPoints(450f);
        Assert.Equal(400f, levelup.Highscore);
        Assert.Equal(450f, levelup.BestScore);
        levelup.Score = 0;
        levelup.addPoints(10f);
        Assert.Equal(450f, levelup.BestScore);
        // Removing the keeper writes both values, so the store is read after the next frame.
        GameObject.Destroy(keeper);
        g.Frames(1);
        Assert.Equal(400f, store.GetFloat("levelup"));
        Assert.Equal(450f, store.GetFloat("bestlevelup"));
    }
}
