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

/// <summary>Opens the arcade main menu ("mainmenu1") when pressed.</summary>
public class menubutton : SceneLoader
{
    public override string load { get; } = "mainmenu1";
}
