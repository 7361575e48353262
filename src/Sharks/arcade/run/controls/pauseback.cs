using Reef.Scenes;

namespace Sharks.Arcade.Run;

/// <summary>Shows its object only while the run scenes' pause flag is raised.</summary>
public class pauseback : Behaviour
{
    protected override void OnUpdate() => GameObject.SetActive(pause.ispaused);
}
