/*
 * Picks the branch ShapeRenderer.Draw takes; Rectangle, being zero, is the default.
 */
namespace Reef.Rendering;

public enum ShapeKind { Rectangle, Ellipse, RoundedRectangle }
