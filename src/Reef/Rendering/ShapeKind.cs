using System.Numerics;
using Reef.Scenes;

namespace Reef.Rendering;

public enum ShapeKind { Rectangle, Ellipse, RoundedRectangle }
