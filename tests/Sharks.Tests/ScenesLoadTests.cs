namespace Sharks.Tests;

public class ScenesLoadTests
{
    public static TheoryData<int> SceneIndices()
    {
        var data = new TheoryData<int>();
        using var game = new TestGame();
        for (var i = 0; i < game.Runtime.SceneList.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneIndices))]
    public void Every_scene_of_the_list_loads_and_runs_a_second(int index)
    {
        using var game = new TestGame(index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        game.Seconds(1);
        Assert.Equal(index, game.Scene.BuildIndex);
        Assert.Empty(game.Logs.Errors);
    }
}
