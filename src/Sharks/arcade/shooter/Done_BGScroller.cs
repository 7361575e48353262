using System.Numerics;
using Reef;
using Reef.Scenes;

namespace Sharks.Arcade.Shooter;

/// <summary>
/// A background that scrolls along z and wraps after one tile, so that it never runs out. Its phase follows the time
/// since the game started, not since the scroller did: a star field opened later stands where the game's clock says.
/// </summary>
public class Done_BGScroller : Behaviour
{
    public float scrollSpeed;
    public float tileSizeZ;
    public Vector3 startPosition;

    protected override void OnStart() => startPosition = Transform.Position;

    protected override void OnUpdate()
    {
        var t = Time.TimeSinceStart * scrollSpeed;
        var wrapped = tileSizeZ > 0f ? Math.Clamp(t - MathF.Floor(t / tileSizeZ) * tileSizeZ, 0f, tileSizeZ) : 0f;
        Transform.Position = startPosition + new Vector3(0f, 0f, wrapped);
    }
}
