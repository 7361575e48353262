using Reef;
using Reef.Scenes;

namespace Sharks.Arcade.Run;

/// <summary>Opens the level selection when pressed; hides itself when it starts, until something shows it again.</summary>
public class whitebutton : SceneControl
{
    protected override void OnStart() => GameObject.SetActive(false);
    public override void Pressed() => SceneManager.LoadScene("LevelSelection");
}
