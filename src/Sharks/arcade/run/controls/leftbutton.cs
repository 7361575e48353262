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

/// <summary>Pages the view 15 units left (no bound).</summary>
public class leftbutton : Pager
{
    public override void Pressed() => Move(-15f);
}
