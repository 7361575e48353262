using Reef;
using Reef.Controls;
using Reef.Scenes;
using Reef.Ui;
using Sharks.Arcade.Platform;
using Sharks.Gameplay;

namespace Sharks.Arcade;

/// <summary>
/// The run scenes' score display: the keeper's score, the next threshold and the best score, in whole numbers,
/// written only when a figure changes. <see cref="keeper"/> picks the keeper: "run" (<see cref="levelup"/>) or
/// "gold" (<see cref="goldminerun"/>) or "hunt" (<see cref="huntlevelup"/>, its catch).
/// </summary>
public class RunScoreboard : Behaviour
{
    public string keeper = "run";
    public Label? score;
    public Label? next;
    public Label? best;
    /// <summary>The run scenes' coin total (<see cref="coinviewer"/>).</summary>
    public Label? coins;
    private int _score = int.MinValue, _next = int.MinValue, _best = int.MinValue, _coins = int.MinValue;

    protected override void OnUpdate()
    {
        var gold = keeper == "gold";
        Show(score, keeper == "hunt" ? huntlevelup.Score : gold ? goldminerun.Score : levelup.Score, ref _score, "");
        Show(next, gold ? goldminerun.Highscore : levelup.Highscore, ref _next, "NEXT ");
        Show(best, gold ? goldminerun.BestScore : levelup.BestScore, ref _best, "BEST ");
        Show(coins, coinviewer.total, ref _coins, "");
    }

    private static void Show(Label? label, float value, ref int shown, string prefix)
    {
        var v = (int)value;
        if (label is null || v == shown) return;
        shown = v;
        label.Text = prefix + v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
