namespace Sharks.Arcade.Run;

/// <summary>
/// Which keeper a run scene counts with, named in its data as "run" (<see cref="levelup"/>), "gold"
/// (<see cref="goldminerun"/>) or "hunt" (<see cref="huntlevelup"/>, its catch; its threshold and best are the run's).
/// </summary>
public enum RunKeeper { Run, Gold, Hunt }

internal static class RunKeepers
{
    public static RunKeeper Parse(string name) => name switch
    {
        "gold" => RunKeeper.Gold,
        "hunt" => RunKeeper.Hunt,
        _ => RunKeeper.Run,
    };

    public static float Score(RunKeeper k) => k switch { RunKeeper.Gold => goldminerun.Score, RunKeeper.Hunt => huntlevelup.Score, _ => levelup.Score };
    public static float Next(RunKeeper k) => k == RunKeeper.Gold ? goldminerun.Highscore : levelup.Highscore;
    public static float Best(RunKeeper k) => k == RunKeeper.Gold ? goldminerun.BestScore : levelup.BestScore;
}
