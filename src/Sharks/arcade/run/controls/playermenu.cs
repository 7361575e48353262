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

/// <summary>Opens the player selection ("PlayerSelection1") when pressed.</summary>
public class playermenu : SceneLoader
{
    public override string load { get; } = "PlayerSelection1";
}
