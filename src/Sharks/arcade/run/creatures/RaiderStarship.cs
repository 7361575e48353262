using System.Numerics;
using Reef;
using Reef.Animation;
using Reef.Diagnostics;
using Reef.Physics;
using Reef.Scenes;
using Sharks.Menus;

namespace Sharks.Arcade.Run;

/// <summary>A decorative starship that stays where the scene puts it.</summary>
public class RaiderStarship : Behaviour
{
}
