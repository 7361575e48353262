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

/// <summary>Opens "icelevel1" (after asking for build index 7, which the name replaces); hidden until shown again.</summary>
public class iceloader : HiddenLoader
{
    public override string load { get; } = "icelevel1";
    protected override int Index => 7;
}
