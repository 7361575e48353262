using Reef.Scenes;
using Reef.Ui;

namespace Sharks.Arcade.Run;

/// <summary>The hunt keeper: a score, and the oxygen that counts down on screen (a step every 40 frames).</summary>
public class huntlevelup : Behaviour
{
    public static float Score;
    public static int timeorignal = 220;
    public int time;
    public Label? oxytext;
    private int _shown = int.MinValue;

    public static void addPoints(float point) => Score += point;

    protected override void OnUpdate()
    {
        if (timeorignal >= 0)
        {
            time++;
            if (time % 40 == 0) timeorignal--;
        }
        var value = timeorignal / 2 - 10;
        // The label is written only when its figure changes.
        if (value == _shown || oxytext is null) return;
        _shown = value;
        oxytext.Text = "OxyGen: " + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    internal static void ResetClassState()
    {
        Score = 0f;
        timeorignal = 220;
    }
}
