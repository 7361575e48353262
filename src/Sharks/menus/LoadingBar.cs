/*
 * Turns the countdown kept by Loading into a bar value and a percentage label, measured against
 * the wait read once at start.
 */
using Reef.Scenes;
using Reef.Ui;

namespace Sharks.Menus;

/// <summary>Fills the loading screen's bar as its wait runs down.</summary>
public class LoadingBar : Behaviour
{
    public Loading? loading;
    public Slider? bar;
    public Label? percent;

    private static readonly string[] Percents = MakePercents();
    private float _total;

    /// <summary>
    /// Loading's OnCreate may cut the wait to 3 seconds, so the total is not taken before OnStart.
    /// </summary>
    protected override void OnStart() => _total = loading is null ? 0f : loading.loadindtime;

    protected override void OnUpdate()
    {
        if (loading is null || bar is null || _total <= 0f) return;
        // With 1.25 of 5 seconds left this is 0.75, shown as 75%; the clamp keeps the index into
        // Percents within 0 to 100.
        var done = Math.Clamp(1f - loading.loadindtime / _total, 0f, 1f);
        bar.Value = done;
        if (percent is not null) percent.Text = Percents[(int)(done * 100f)];
    }

    private static string[] MakePercents()
    {
        var p = new string[101];
        for (var i = 0; i <= 100; i++) p[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return p;
    }
}
