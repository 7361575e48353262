/*
 * Counts a static value down by frames, so the count outlives any one component and timers running
 * together would drain the same one.
 */
using Reef.Rendering;
using Reef.Scenes;
using Reef.Ui;

namespace Sharks.Arcade.Run;

/// <summary>A countdown on screen (a step every 50 frames, from at most 100) that turns red at 15.</summary>
public class Timer : Behaviour
{
    public static int timeorignal = 100;
    public int time;
    public Label? timertxt;
    private int _shown = int.MinValue;
    private Label? _own;

    protected override void OnStart() => _own = GetComponent<Label>();

    protected override void OnUpdate()
    {
        if (timeorignal > 100) timeorignal = 100;
        if (timeorignal >= 0)
        {
            // Frames set the pace, not seconds: going from 100 to 15 takes 85 × 50 = 4250 updates.
            time++;
            if (time % 50 == 0) timeorignal--;
        }
        // Colours the label on this object, which need not be timertxt, and must come before the
        // early return below.
        if (timeorignal <= 15 && _own is not null) _own.Color = new Color(255, 0, 0, 255);
        if (timeorignal == _shown || timertxt is null) return;
        _shown = timeorignal;
        timertxt.Text = "Time:" + timeorignal.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    internal static void ResetClassState() => timeorignal = 100;
}
