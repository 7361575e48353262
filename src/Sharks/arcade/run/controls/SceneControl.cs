using Reef.Scenes;

namespace Sharks.Arcade.Run;

/// <summary>A control of the run scenes: an object with a collider that does something when the player presses it.</summary>
public abstract class SceneControl : Behaviour
{
    protected override void OnPointerDown() => Pressed();

    /// <summary>What a press does.</summary>
    public abstract void Pressed();
}
