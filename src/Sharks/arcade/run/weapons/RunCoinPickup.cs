namespace Sharks.Arcade.Run;

/// <summary>A coin of the run scenes: it adds to the coin total and, in the gold mine, 10 to the mine's score.</summary>
public class RunCoinPickup : RunPickup
{
    public RunCoinPickup() => loop = 84f;

    protected override void Collected()
    {
        coinviewer.total = Reef.Saturating.Add(coinviewer.total, 1);
        if (goldminerun.Active) goldminerun.addPoints(10f);
    }
}
