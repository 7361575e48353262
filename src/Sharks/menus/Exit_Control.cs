using Reef;
using Reef.Controls;
using Reef.Scenes;

namespace Sharks.Menus;

/// <summary>
/// Quits the game on the back key (Escape) or on its exit button, without asking; while a panel that the back key
/// closes is open, the key closes that panel instead (see <see cref="BackPanel"/>).
/// </summary>
public class Exit_Control : Behaviour
{
    protected override void OnUpdate()
    {
        if (Input.GetKey(Key.Escape) && !BackPanel.AnyOpen) Application.Quit();
    }

    public void Exit() => Application.Quit();
}
