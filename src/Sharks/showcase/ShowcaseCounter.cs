using Reef.Animation;
using Reef.Audio;
using Reef.Rendering;
using Reef.Scenes;
using Reef.Ui;

namespace Sharks.Showcase;

/// <summary>
/// The showcase's colour lab: every click of its button counts, paints the swatch the next colour, fills the
/// progress bar a step (a full bar starts again) and makes the shark hop. The Jump button (space, a gamepad's A)
/// counts as a click too.
/// </summary>
public sealed class ShowcaseCounter : Behaviour
{
    public Label? Counter;
    public Image? Swatch;
    public Slider? Progress;
    public Animator? Shark;
    public string Trigger = "Hop";
    public List<Color> Colors = new();
    public AudioSource? ClickSound;

    private int _clicks;

    public int Clicks => _clicks;

    protected override void OnStart() => Show();

    protected override void OnUpdate()
    {
        if (Reef.Input.GetButtonDown(Reef.Controls.GameButton.Jump)) Count();
    }

    public void Count()
    {
        _clicks++;
        Show();
        Shark?.SetTrigger(Trigger);
        ClickSound?.PlayOneShot(ClickSound.Clip);
    }

    private void Show()
    {
        if (Counter is not null) Counter.Text = _clicks == 1 ? "1 click" : $"{_clicks} clicks";
        if (Swatch is not null && Colors.Count > 0) Swatch.Color = Colors[_clicks % Colors.Count];
        if (Progress is not null)
        {
            var steps = (int)MathF.Max(1f, Progress.MaxValue);
            Progress.Value = _clicks == 0 ? 0 : (_clicks - 1) % steps + 1;
        }
    }
}
