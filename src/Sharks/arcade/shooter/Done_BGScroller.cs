using System.Numerics;
using Reef;
using Reef.Scenes;

namespace Sharks.Arcade.Shooter;

/// <summary>A background that scrolls along z and wraps after one tile, so that it never runs out.</summary>
public class Done_BGScroller : Behaviour
{
    public float scrollSpeed;
    public float tileSizeZ;
    public Vector3 startPosition;

    private float _startedAt;

    protected override void OnStart()
    {
        startPosition = Transform.Position;
        _startedAt = Time.TimeSinceStart;
    }

    protected override void OnUpdate()
    {
        var t = (Time.TimeSinceStart - _startedAt) * scrollSpeed;
        var wrapped = tileSizeZ > 0f ? Math.Clamp(t - MathF.Floor(t / tileSizeZ) * tileSizeZ, 0f, tileSizeZ) : 0f;
        Transform.Position = startPosition + new Vector3(0f, 0f, wrapped);
    }
}
