using Reef.Rendering;

namespace Reef.Ui;

/// <summary>A bar between MinValue and MaxValue; the value is always clamped to the range.</summary>
public sealed class Slider : Widget
{
    private float _min;
    private float _max = 1f;
    private float _value;

    public float MinValue { get => _min; set { _min = value; _value = Clamp(_value); } }
    public float MaxValue { get => _max; set { _max = value; _value = Clamp(_value); } }
    public float Value { get => _value; set => _value = Clamp(value); }
    public Color BackColor { get; set; } = new(0, 0, 0, 140);
    public Color FillColor { get; set; } = new(80, 220, 120);
    public Color Outline { get; set; } = new(255, 255, 255, 200);
    public SliderDirection Direction { get; set; }
    public float CornerRadius { get; set; } = 8f;
    public Sprite? Icon { get; set; }

    /// <summary>The player can change the value (the focus takes it, left and right move it by <see cref="Step"/>); a plain slider only shows a value.</summary>
    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; BlocksPointer = value; }
    }
    private bool _interactable;

    /// <summary>How far one press of left or right moves the value (a tenth of the range when 0).</summary>
    public float Step { get; set; }

    /// <summary>Run when the player changes the value.</summary>
    public List<Binding> OnChange { get; set; } = new();

    /// <summary>Code may listen too.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>One step of the player's: -1 down, 1 up.</summary>
    public void Nudge(int direction)
    {
        var step = Step > 0 ? Step : (_max - _min) / 10f;
        var before = _value;
        Value = _value + direction * step;
        if (_value == before) return;
        foreach (var b in OnChange) b.Invoke();
        ValueChanged?.Invoke(_value);
    }

    /// <summary>0 to 1.</summary>
    public float NormalizedValue => _max > _min ? (_value - _min) / (_max - _min) : 0f;

    protected internal override void Draw(DrawList list, float alpha)
    {
        var r = ScreenRect;
        list.AddRoundedRectangle(r, CornerRadius, DrawList.Faded(BackColor, alpha));
        var v = Math.Clamp(NormalizedValue, 0f, 1f);
        if (v > 0f)
        {
            var fill = Direction switch
            {
                SliderDirection.RightToLeft => new Rect(r.X + r.Width * (1f - v), r.Y, r.Width * v, r.Height),
                SliderDirection.BottomToTop => new Rect(r.X, r.Y + r.Height * (1f - v), r.Width, r.Height * v),
                SliderDirection.TopToBottom => new Rect(r.X, r.Y, r.Width, r.Height * v),
                _ => new Rect(r.X, r.Y, r.Width * v, r.Height),
            };
            list.AddRoundedRectangle(fill, MathF.Min(CornerRadius, MathF.Min(fill.Width, fill.Height) / 2f), DrawList.Faded(FillColor, alpha));
            // A soft highlight along the top of the fill.
            var shine = new Rect(fill.X + 3f, fill.Y + 2f, MathF.Max(0f, fill.Width - 6f), fill.Height * 0.3f);
            if (shine.Width > 4f && shine.Height > 2f) list.AddRoundedRectangle(shine, MathF.Min(CornerRadius, shine.Height / 2f), DrawList.Faded(new Color(255, 255, 255, 60), alpha));
        }
        if (Outline.A > 0) list.AddRoundedOutline(r, CornerRadius, 2f, DrawList.Faded(Outline, alpha));
        if (Icon is { } icon)
        {
            var side = r.Height * 1.5f;
            list.AddPicture(icon, new Rect(r.X - side * 0.45f, r.Y + r.Height / 2f - side / 2f, side, side), DrawList.Faded(Color.White, alpha));
        }
    }

    private float Clamp(float v) => _max >= _min ? Math.Clamp(v, _min, _max) : _min;
}
