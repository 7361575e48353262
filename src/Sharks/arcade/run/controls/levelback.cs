using System.Numerics;
using Reef;
using Reef.Controls;
using Reef.Diagnostics;
using Reef.Physics;
using Reef.Platform;
using Reef.Rendering;
using Reef.Scenes;
using Sharks.Gameplay;

namespace Sharks.Arcade.Run;

/// <summary>Back to the run menu ("menu1") when pressed.</summary>
public class levelback : SceneLoader
{
    public override string load { get; } = "menu1";
}
