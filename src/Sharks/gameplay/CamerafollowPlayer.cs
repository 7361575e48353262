using Reef.Scenes;

namespace Sharks.Gameplay;

/// <summary>The level camera stays put; this hook is kept for scenes that name it.</summary>
public class CamerafollowPlayer : Behaviour
{
}
