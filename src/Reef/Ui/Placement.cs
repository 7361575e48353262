namespace Reef.Ui;

/// <summary>
/// Where a widget sits in its parent, anchors and pivot together: <c>"Place": "TopLeft"</c> in a scene file stands
/// for <c>"AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0]</c>, <c>"Bottom"</c> for [0.5, 1] three times.
/// <see cref="Custom"/> is any other set of anchors and pivot.
/// </summary>
public enum Placement
{
    Custom,
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
