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

/// <summary>The achievements control: there are no achievements yet; a press does nothing.</summary>
public class ACHIEVEMENTS : SceneControl
{
    public override void Pressed() { }
}
