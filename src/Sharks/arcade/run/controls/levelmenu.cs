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

/// <summary>Opens the second level selection ("LevelSelection1") when pressed.</summary>
public class levelmenu : SceneLoader
{
    public override string load { get; } = "LevelSelection1";
}
