using System.Numerics;
using Reef;
using Reef.Animation;
using Reef.Diagnostics;
using Reef.Physics;
using Reef.Scenes;
using Sharks.Menus;

namespace Sharks.Arcade.Run;

/// <summary>A menu shark that drifts right under its gravity.</summary>
public class menushark : Drifter
{
    protected override float Drift => 1f;
}
