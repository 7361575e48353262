using System.Numerics;
using Reef.Rendering;
using Reef.Scenes;
using Reef.Ui;

namespace Reef;

// Cameras, and the pointer: what it is over and what it presses.
public sealed partial class Runtime
{
    internal void CameraEnabled(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void CameraDisabled(Camera c) => _cameras.Remove(c);

    /// <summary>The world point under a point of the game's picture.</summary>
    public Vector3 ScreenToWorld(Vector2 screen) => MainCamera?.ScreenToWorld(screen, VirtualSize) ?? new Vector3(screen, 0);

    /// <summary>
    /// The topmost widget under a point of the virtual screen that takes presses, on the canvases drawn last first
    /// (the game's canvases see the point in the game's picture; overlays see it as it is).
    /// </summary>
    public Widget? HitTest(Vector2 point)
    {
        Widget? best = null;
        var bestOrder = int.MinValue;
        var inGame = ScreenToGame(point);
        foreach (var c in Canvases)
        {
            if (!c.IsActiveAndEnabled || c.SortOrder < bestOrder) continue;
            var hit = HitTestTree(c.Transform, c.Overlay ? point : inGame);
            if (hit is not null && (best is null || c.SortOrder >= bestOrder)) { best = hit; bestOrder = c.SortOrder; }
        }
        return best;
    }

    private static Widget? HitTestTree(Transform t, Vector2 point)
    {
        // Later children draw on top, so they are asked first.
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            if (HitTestTree(child, point) is { } deeper) return deeper;
        }
        var w = t.GameObject.Widget;
        if (w is not null && w.BlocksPointer && w.IsActiveAndEnabled && w.ScreenRect.Contains(point)) return w;
        return null;
    }

    private bool PointerInGameArea(Vector2 screen) => GameFillsScreen || GameArea.Contains(screen);

    /// <summary>A press that lands on the interface belongs to it: the world does not see it, from this frame's physics steps on.</summary>
    private void ClaimPointerForInterface()
    {
        if (Canvases.Count == 0) return;
        for (var b = 0; b < 3; b++)
            if (Input.PointerWentDown(b) && HitTest(Input.PointerPosition) is not null) Input.TakePointer(b);
    }

    private void HandlePointer()
    {
        var pos = Input.PointerPosition;
        var hit = Canvases.Count > 0 ? HitTest(pos) : null;
        HoveredButton = hit as Button;
        if (Input.PointerWentDown(0))
        {
            if (hit is Button { Interactable: true } b)
            {
                _pressedButton = b;
                SafeCall.Run(b.Press, "button press");
            }
            else if (hit is null && PointerInGameArea(pos))
            {
                var world = ScreenToWorld(ScreenToGame(pos));
                var obj = World2D.PickAt(new Vector2(world.X, world.Y));
                if (obj is not null && obj.WantsPointer) { _pressedObject = obj; obj.SendPointer(true); }
            }
        }
        if (Input.GetPointerUp(0))
        {
            if (_pressedButton is { } pb)
            {
                _pressedButton = null;
                var click = !pb.GameObject.IsDestroyed && pb.DrawnRect.Contains(pos);
                // A clicked control has the focus, as a pressed one does: a panel it opens gives it back when it closes.
                if (click) Focus.FollowClick(pb.GameObject);
                SafeCall.Run(() => pb.Release(click), "button release");
            }
            if (_pressedObject is { } po)
            {
                _pressedObject = null;
                if (!po.IsDestroyed) po.SendPointer(false);
            }
        }
    }
}
