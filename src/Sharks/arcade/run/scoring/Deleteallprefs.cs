using Reef.Scenes;

namespace Sharks.Arcade.Run;

/// <summary>Kept from the run scenes' tools: it changes neither the store nor the scene.</summary>
public class Deleteallprefs : Behaviour
{
}
