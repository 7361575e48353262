using System.Numerics;
using Reef.Data;
using Reef.Rendering;
using Reef.Scenes;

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
}
