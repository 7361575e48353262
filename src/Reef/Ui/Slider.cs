using System.Numerics;
using Reef.Data;
using Reef.Rendering;
using Reef.Scenes;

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

    private float Clamp(float v) => _max >= _min ? Math.Clamp(v, _min, _max) : _min;
}
