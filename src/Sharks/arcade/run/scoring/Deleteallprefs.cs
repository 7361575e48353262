using Reef;
using Reef.Rendering;
using Reef.Scenes;
using Reef.Ui;

namespace Sharks.Arcade.Run;

/// <summary>Kept from the run scenes' tools: it changes neither the store nor the scene.</summary>
public class Deleteallprefs : Behaviour
{
}
