/*
 * Each fixed step it looks up the hero's position and treats the two axes separately: ease if
 * outside the margin, then clamp to the bounds. The depth stays as it was.
 */
using System.Numerics;
using Reef;
using Reef.Scenes;

namespace Sharks.Arcade.Platformer;

/// <summary>The camera trails the hero once it is more than a margin away, eases after it, and keeps within its bounds.</summary>
public class CameraFollow : Behaviour
{
    public float xMargin = 1f;
    public float yMargin = 1f;
    public float xSmooth = 8f;
    public float ySmooth = 8f;
    public Vector2 maxXAndY;
    public Vector2 minXAndY;
    public Transform? player;

    protected override void OnCreate() => player = GameObject.FindWithTag("Player")?.Transform;

    protected override void OnFixedUpdate()
    {
        if (player is null || !player.GameObject.Exists) return;
        var cam = Transform.Position;
        var p = player.Position;
        var x = cam.X;
        var y = cam.Y;
        // With xSmooth 8 and a step of 0.02 s, 0.16 of the gap is closed; the factor stops at 1 so
        // a long step cannot overshoot the hero.
        if (MathF.Abs(cam.X - p.X) > xMargin) x = cam.X + (p.X - cam.X) * Math.Clamp(xSmooth * Time.DeltaTime, 0f, 1f);
        if (MathF.Abs(cam.Y - p.Y) > yMargin) y = cam.Y + (p.Y - cam.Y) * Math.Clamp(ySmooth * Time.DeltaTime, 0f, 1f);
        // Math.Clamp throws when the minimum is above the maximum.
        x = Math.Clamp(x, minXAndY.X, maxXAndY.X);
        y = Math.Clamp(y, minXAndY.Y, maxXAndY.Y);
        Transform.Position = new Vector3(x, y, cam.Z);
    }
}
