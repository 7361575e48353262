using Reef;
using Reef.Diagnostics;
using Reef.Scenes;
using Sharks.Progress;

namespace Sharks.Gameplay;

/// <summary>Shows the model of the selected shark (its own child of that number) when the menu starts.</summary>
public class SharkSelectorMenu : Behaviour
{
    protected override void OnStart()
    {
        var n = Store.GetInt(StringKeys.Key_Players, 0);
        Log.Info("player" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // A stored number the menu has no model for (an edited or damaged store) shows the free shark instead.
        if (n < 0 || n >= Transform.ChildCount)
        {
            Log.Error($"No shark model for the selected shark {n}; showing shark 0");
            n = 0;
        }
        Transform.GetChild(n).GameObject.SetActive(true);
    }
}
