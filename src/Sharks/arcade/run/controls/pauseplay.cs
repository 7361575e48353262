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

/// <summary>Shows its object only while the run scenes' pause flag is raised.</summary>
public class pauseplay : Behaviour
{
    protected override void OnUpdate() => GameObject.SetActive(pause.ispaused);
}
