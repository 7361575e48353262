using Reef.Scenes;

namespace Sharks.Arcade.Run;

/// <summary>A decorative starship that stays where the scene puts it.</summary>
public class RaiderStarship : Behaviour
{
}
