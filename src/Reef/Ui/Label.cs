using Reef.Rendering;

namespace Reef.Ui;

/// <summary>A line (or a few lines) of text.</summary>
public sealed class Label : Widget
{
    private string _text = "";
    public string Text { get => _text; set => _text = value ?? ""; }
    public float FontSize { get; set; } = 32f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public string Font { get; set; } = "main";
    /// <summary>A soft dark copy behind the text, so it reads on any background.</summary>
    public bool Shadow { get; set; } = true;

    protected internal override void Draw(DrawList list, float alpha)
    {
        if (Text.Length == 0 || Color.A == 0) return;
        var r = ScreenRect;
        var align = Align switch { TextAlign.Left => -1, TextAlign.Right => 1, _ => 0 };
        if (Shadow)
        {
            var off = MathF.Max(1.5f, FontSize * 0.06f);
            list.AddText(Text, Font, FontSize, new Rect(r.X + off * 0.6f, r.Y + off, r.Width, r.Height), align, DrawList.Faded(new Color(0, 20, 40, 120), alpha * Color.A / 255f));
        }
        list.AddText(Text, Font, FontSize, r, align, DrawList.Faded(Color, alpha));
    }
}
