namespace Reef.Controls;

/// <summary>Named axes from -1 to 1.</summary>
public enum Axis { Horizontal, Vertical, Count }
