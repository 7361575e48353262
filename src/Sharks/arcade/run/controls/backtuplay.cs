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

/// <summary>Back to the hunt ("huntlevel1") when pressed.</summary>
public class backtuplay : SceneLoader
{
    public override string load { get; } = "huntlevel1";
}
