using Reef.Scenes;
using Reef.Ui;

namespace Sharks.Arcade.Run;

/// <summary>
/// The run scenes' score display: the keeper's score, the next threshold and the best score, in whole numbers,
/// written only when a figure changes. <see cref="keeper"/> picks the keeper (see <see cref="RunKeeper"/>).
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
    private RunKeeper _keeper;

    protected override void OnStart() => _keeper = RunKeepers.Parse(keeper);

    protected override void OnUpdate()
    {
        Show(score, RunKeepers.Score(_keeper), ref _score, "");
        Show(next, RunKeepers.Next(_keeper), ref _next, "NEXT ");
        Show(best, RunKeepers.Best(_keeper), ref _best, "BEST ");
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
