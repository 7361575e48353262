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

/// <summary>Starts the shark run ("sharkrun") when pressed.</summary>
public class bullbutoon : SceneLoader
{
    public override string load { get; } = "sharkrun";
}
