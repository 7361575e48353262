/*
 * Loads the stored best into a static field at start, then copies it to the label whenever the
 * field changes.
 */
using Reef;
using Reef.Scenes;
using Reef.Ui;

namespace Sharks.Arcade.Run;

/// <summary>The best score of the run menu: "Best:" and the stored "highscore".</summary>
public class menugrighscore : Behaviour
{
    public static int highscore;
    public Label? HIGHSCORE;
    private int _shown = int.MinValue;

    protected override void OnStart() => highscore = Store.GetInt("highscore", 0);

    protected override void OnUpdate()
    {
        // Starting _shown at int.MinValue makes the first update write even a best of 0.
        if (highscore == _shown || HIGHSCORE is null) return;
        _shown = highscore;
        HIGHSCORE.Text = "Best:" + highscore.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    internal static void ResetClassState() => highscore = 0;
}
