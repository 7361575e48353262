using Reef;
using Reef.Controls;
using Reef.Scenes;

namespace Sharks.Menus;

/// <summary>Quits the game on the back key (Escape) or on its exit button, without asking.</summary>
public class Exit_Control : Behaviour
{
    protected override void OnUpdate()
    {
        if (Input.GetKey(Key.Escape)) Application.Quit();
    }

    public void Exit() => Application.Quit();
}
