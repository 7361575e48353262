using Reef;
using Reef.Controls;
using Reef.Scenes;

namespace Sharks.Level;

/// <summary>Keyboard play of the level: P pauses and resumes (Escape is the pause panel's, see <see cref="PlayPause"/>).</summary>
public class LevelKeys : Behaviour
{
    public PauseManager? pause;

    protected override void OnUpdate()
    {
        if (pause is null || !Input.GetKeyDown(Key.P)) return;
        if (pause.ispause) pause.Resume();
        else pause.Pausepanel();
    }
}
