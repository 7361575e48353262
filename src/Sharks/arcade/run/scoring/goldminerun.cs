using Reef;
using Reef.Scenes;

namespace Sharks.Arcade.Run;

/// <summary>The gold-mine keeper: a score, a next threshold in steps of 200 and the best score, kept under its own keys.</summary>
public class goldminerun : Behaviour
{
    public static float Score;
    private static float highscore = 200f;
    private static float bestScore;

    public static float Highscore => highscore;
    public static float BestScore => bestScore;

    public static void addPoints(float point)
    {
        Score += point;
        if (Score > highscore) highscore += 200f;
        if (bestScore < Score) bestScore = Score;
    }

    /// <summary>True while a gold-mine keeper is in the scene (coins then count for the mine).</summary>
    public static bool Active { get; private set; }

    protected override void OnStart()
    {
        Active = true;
        highscore = Store.GetFloat("goldlevelup", 0f);
        bestScore = Store.GetFloat("goldbestlevelup", 0f);
    }

    protected override void OnDestroy()
    {
        Active = false;
        Store.SetFloat("goldlevelup", highscore);
        Store.SetFloat("goldbestlevelup", bestScore);
    }

    internal static void ResetClassState()
    {
        Active = false;
        Score = 0f;
        highscore = 200f;
        bestScore = 0f;
    }
}
