using Reef;
using Reef.Scenes;

namespace Sharks.Arcade.Run;

/// <summary>The run score: points, a next threshold that grows in steps of 200, and the best score, kept in the store.</summary>
public class levelup : Behaviour
{
    public static float Score;
    private static float highscore = 200f;
    private static float bestScore;

    /// <summary>The next threshold (for the run scenes' displays and tests).</summary>
    public static float Highscore => highscore;
    public static float BestScore => bestScore;

    public static void addPoints(float point)
    {
        Score += point;
        if (Score > highscore) highscore += 200f;
        if (bestScore < Score) bestScore = Score;
    }

    protected override void OnStart()
    {
        highscore = Store.GetFloat("levelup", 0f);
        bestScore = Store.GetFloat("bestlevelup", 0f);
    }

    protected override void OnDestroy()
    {
        Store.SetFloat("levelup", highscore);
        Store.SetFloat("bestlevelup", bestScore);
    }

    /// <summary>The class-level values as a fresh start of the app has them (see <see cref="Sharks.ClassState"/>).</summary>
    internal static void ResetClassState()
    {
        Score = 0f;
        highscore = 200f;
        bestScore = 0f;
    }
}
