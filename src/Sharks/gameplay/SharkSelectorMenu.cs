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
        Transform.GetChild(n).GameObject.SetActive(true);
    }
}
