using System.Numerics;
using Reef;
using Reef.Controls;
using Reef.Diagnostics;
using Reef.Physics;
using Reef.Platform;
using Reef.Rendering;
using Reef.Scenes;
using Sharks.Gameplay;

namespace Sharks.Arcade;

/// <summary>A control of the run scenes: an object with a collider that does something when the player presses it.</summary>
public abstract class SceneControl : Behaviour
{
    protected override void OnPointerDown() => Pressed();

    /// <summary>What a press does.</summary>
    public abstract void Pressed();
}

/// <summary>A control that loads one scene by name when pressed.</summary>
public abstract class SceneLoader : SceneControl
{
    /// <summary>The scene the control opens (fixed by the control, not by the scene data).</summary>
    public abstract string load { get; }

    public override void Pressed() => SceneManager.LoadScene(load);
}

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
