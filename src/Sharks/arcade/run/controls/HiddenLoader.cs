using Reef;

namespace Sharks.Arcade.Run;

/// <summary>A control that hides itself when it starts and, pressed once shown again, loads a build index and then a scene by name (the name stays).</summary>
public abstract class HiddenLoader : SceneControl
{
    protected abstract int Index { get; }
    /// <summary>The scene the control opens (fixed by the control, not by the scene data).</summary>
    public abstract string load { get; }

    protected override void OnStart() => GameObject.SetActive(false);

    public override void Pressed()
    {
        SceneManager.LoadScene(Index);
        SceneManager.LoadScene(load);
    }
}
