namespace Reef.Animation;

/// <summary>Moves to a state while a float parameter is above (or below) a threshold.</summary>
public sealed class FloatTransition
{
    public string From { get; set; } = "";
    public string To { get; set; } = "";
    public string Parameter { get; set; } = "";
    public float Above { get; set; } = float.NegativeInfinity;
    public float Below { get; set; } = float.PositiveInfinity;
}
