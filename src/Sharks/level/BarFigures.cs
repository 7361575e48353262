using System.Globalization;
using Reef.Scenes;
using Reef.Ui;

namespace Sharks.Level;

/// <summary>Writes a bar's value and maximum ("7 / 20") on a label, only when they change.</summary>
public class BarFigures : Behaviour
{
    public Slider? bar;
    public Label? label;

    private int _value = -1;
    private int _max = -1;

    protected override void OnUpdate()
    {
        if (bar is null || label is null) return;
        var v = (int)bar.Value;
        var m = (int)bar.MaxValue;
        if (v == _value && m == _max) return;
        _value = v;
        _max = m;
        label.Text = v.ToString(CultureInfo.InvariantCulture) + " / " + m.ToString(CultureInfo.InvariantCulture);
    }
}
