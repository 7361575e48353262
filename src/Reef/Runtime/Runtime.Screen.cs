using System.Numerics;
using Reef.Ui;

namespace Reef;

// The game's area of the screen: the whole virtual screen, or, while strips are kept free at the top or bottom (an
// ad banner's), the part above and below them. The game's picture (the world and every canvas but the overlays) is
// laid out on the full virtual screen as always and drawn scaled into that area, keeping its shape, so that nothing
// of it lies under a strip; overlay canvases are drawn on the whole screen.
public sealed partial class Runtime
{
    private float _insetTop, _insetBottom;

    /// <summary>Where the game's picture is drawn on the virtual screen.</summary>
    public Rect GameArea { get; private set; }

    /// <summary>How much smaller than the virtual screen the game's picture is drawn (1 with no strips kept).</summary>
    public float GameScale => VirtualSize.Y > 0 ? GameArea.Height / VirtualSize.Y : 1f;

    /// <summary>True while the game's picture fills the virtual screen.</summary>
    public bool GameFillsScreen => _insetTop <= 0f && _insetBottom <= 0f;

    /// <summary>
    /// Keeps strips of the virtual screen free (in virtual pixels, each at most a third of its height): the game's
    /// picture shrinks into the rest and grows back when they are zero.
    /// </summary>
    public void SetScreenInsets(float top, float bottom)
    {
        var limit = VirtualSize.Y / 3f;
        top = float.IsFinite(top) ? Math.Clamp(top, 0f, limit) : 0f;
        bottom = float.IsFinite(bottom) ? Math.Clamp(bottom, 0f, limit) : 0f;
        if (top == _insetTop && bottom == _insetBottom) return;
        _insetTop = top;
        _insetBottom = bottom;
        UpdateGameArea();
    }

    private void UpdateGameArea()
    {
        var size = VirtualSize;
        var height = size.Y - _insetTop - _insetBottom;
        var scale = size.Y > 0 ? height / size.Y : 1f;
        var width = size.X * scale;
        GameArea = new Rect((size.X - width) / 2f, _insetTop, width, height);
    }

    /// <summary>A point of the virtual screen as a point of the game's picture.</summary>
    public Vector2 ScreenToGame(Vector2 screen)
    {
        if (GameFillsScreen) return screen;
        var a = GameArea;
        var s = GameScale;
        return new Vector2((screen.X - a.X) / s, (screen.Y - a.Y) / s);
    }

    /// <summary>Where a rectangle of the game's picture is drawn on the virtual screen.</summary>
    public Rect GameToScreen(Rect r)
    {
        if (GameFillsScreen) return r;
        var a = GameArea;
        var s = GameScale;
        return new Rect(a.X + r.X * s, a.Y + r.Y * s, r.Width * s, r.Height * s);
    }
}
