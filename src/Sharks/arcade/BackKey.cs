using Reef;
using Reef.Controls;
using Reef.Scenes;

namespace Sharks.Arcade;

/// <summary>The back key (Escape) of an arcade game: leaves it for the menu it came from, instead of quitting.</summary>
public class BackKey : Behaviour
{
    /// <summary>The build index of the scene Escape goes back to (the main menu, 2).</summary>
    public int backTo = 2;

    protected override void OnUpdate()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        GameObject.Runtime!.Input.Take(Key.Escape);
        SceneManager.LoadScene(backTo);
    }
}
