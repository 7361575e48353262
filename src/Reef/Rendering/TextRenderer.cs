using System.Numerics;
using Reef.Scenes;

namespace Reef.Rendering;

/// <summary>Text drawn in the world, in world units of height.</summary>
public sealed class TextRenderer : Renderer
{
    public string Text { get; set; } = "";
    public float Height { get; set; } = 0.5f;
    public string Font { get; set; } = "main";
}
