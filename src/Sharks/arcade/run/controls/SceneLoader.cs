using Reef;

namespace Sharks.Arcade.Run;

/// <summary>A control that loads one scene by name when pressed.</summary>
public abstract class SceneLoader : SceneControl
{
    /// <summary>The scene the control opens (fixed by the control, not by the scene data).</summary>
    public abstract string load { get; }

    public override void Pressed() => SceneManager.LoadScene(load);
}
