using Reef;
using Reef.Diagnostics;
using Reef.Scenes;
using Sharks.Progress;

namespace Sharks.Gameplay;

/// <summary>Shows the model of the selected shark when the menu starts; its child n is shark n.</summary>
public class SharkSelectorMenu : Behaviour
{
    protected override void OnStart()
    {
        var player = Store.GetInt(StringKeys.Key_Players, 0);
        Log.Info("player" + player);
        // A stored number the menu has no model for (an edited or damaged store) shows the free shark instead.
        if (player < 0 || player >= Transform.ChildCount)
        {
            Log.Error($"No shark model for the selected shark {player}; showing shark 0");
            player = 0;
        }
        Transform.GetChild(player).GameObject.SetActive(true);
    }
}
