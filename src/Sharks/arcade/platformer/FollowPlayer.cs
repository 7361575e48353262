using System.Numerics;
using Reef.Scenes;

namespace Sharks.Arcade.Platformer;

/// <summary>Keeps a fixed offset from the hero (the health bar over its head).</summary>
public class FollowPlayer : Behaviour
{
    public Vector3 offset;
    public Transform? player;

    protected override void OnCreate() => player = GameObject.FindWithTag("Player")?.Transform;

    protected override void OnUpdate()
    {
        if (player is null || !player.GameObject.Exists) return;
        Transform.Position = player.Position + offset;
    }
}
