using Reef.Scenes;

namespace Sharks.Gameplay;

/// <summary>Keeps an object (the magnet zone) on the live player shark.</summary>
public class FollowShark : Behaviour
{
    protected override void OnLateUpdate()
    {
        if (sharkblue.instance is { } shark && shark.GameObject.Exists) Transform.Position = shark.Transform.Position;
    }

    protected override void OnFixedUpdate() => OnLateUpdate();
}
