using Reef.Rendering;

namespace Reef.Ui;

/// <summary>
/// A line (or a few lines) of text. Drawn as written unless <see cref="Fit"/> says how to keep it inside the box;
/// then it is laid out again only when the text, its size, its font or its box changed, never for every frame.
/// </summary>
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
    /// <summary>How the text is kept inside the box (for a text that can grow: a name the player chose, a key).</summary>
    public TextFit Fit { get; set; } = TextFit.None;
    /// <summary>The smallest size shrinking to fit goes down to.</summary>
    public float MinFontSize { get; set; } = 12f;

    // The layout last made, and what it was made for.
    private TextLayout _laid;
    private string? _laidText;
    private float _laidSize, _laidSmallest, _laidWidth, _laidHeight;
    private TextFit _laidFit;
    private string? _laidFont;
    /// <summary>How many times the text was laid out to fit (for the tests that it is not laid out every frame).</summary>
    internal int LayoutsMade { get; private set; }

    /// <summary>The text as drawn (with the breaks fitting put in) and the size it is drawn at.</summary>
    public TextLayout Shown
    {
        get
        {
            if (Fit == TextFit.None) return new TextLayout(Text, FontSize, 0, 0f);
            var r = ScreenRect;
            if (!string.Equals(_laidText, Text, StringComparison.Ordinal) || _laidSize != FontSize || _laidSmallest != MinFontSize || _laidFit != Fit
                || _laidWidth != r.Width || _laidHeight != r.Height || !string.Equals(_laidFont, Font, StringComparison.Ordinal))
            {
                var metrics = AttachedTo?.Runtime?.Fonts ?? FontMetrics.Guessed;
                LayoutsMade++;
                _laid = TextLayout.Fit(Text, Font, FontSize, MinFontSize, Fit, r.Width, r.Height, metrics);
                _laidText = Text; _laidSize = FontSize; _laidSmallest = MinFontSize; _laidFit = Fit;
                _laidWidth = r.Width; _laidHeight = r.Height; _laidFont = Font;
            }
            return _laid;
        }
    }

    /// <summary>
    /// Where the text is drawn on the virtual screen (before the game's area is scaled in): its widest line's width,
    /// placed as aligned, and its lines' height, centred in the box. Measured whatever <see cref="Fit"/> is.
    /// </summary>
    public Rect TextBounds
    {
        get
        {
            var r = ScreenRect;
            var shown = Shown;
            var metrics = AttachedTo?.Runtime?.Fonts ?? FontMetrics.Guessed;
            var lines = 0;
            var width = 0f;
            foreach (var line in shown.Text.AsSpan().EnumerateLines())
            {
                lines++;
                width = MathF.Max(width, metrics.Width(line, Font, shown.Size));
            }
            var height = FontMetrics.BlockHeight(lines, shown.Size);
            var x = Align switch { TextAlign.Left => r.X, TextAlign.Right => r.X + r.Width - width, _ => r.X + (r.Width - width) / 2f };
            return new Rect(x, r.Y + (r.Height - height) / 2f, width, height);
        }
    }

    protected internal override void Draw(DrawList list, float alpha)
    {
        if (Text.Length == 0 || Color.A == 0) return;
        var r = ScreenRect;
        var text = Text;
        var size = FontSize;
        if (Fit != TextFit.None) (text, size, _, _) = Shown;
        var align = Align switch { TextAlign.Left => -1, TextAlign.Right => 1, _ => 0 };
        if (Shadow)
        {
            var off = MathF.Max(1.5f, size * 0.06f);
            list.AddText(text, Font, size, new Rect(r.X + off * 0.6f, r.Y + off, r.Width, r.Height), align, DrawList.Faded(new Color(0, 20, 40, 120), alpha * Color.A / 255f));
        }
        list.AddText(text, Font, size, r, align, DrawList.Faded(Color, alpha));
    }
}
