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

/// <summary>Starts the second shark run ("sharkrun1") when pressed.</summary>
public class swimmingloder : SceneLoader
{
    public override string load { get; } = "sharkrun1";
}
