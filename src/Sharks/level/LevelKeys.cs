using Reef;
using Reef.Controls;
using Reef.Scenes;

namespace Sharks.Level;

/// <summary>Keyboard play of the level: P pauses and resumes; where the level asks for it, Escape pauses too.</summary>
public class LevelKeys : Behaviour
{
    public PauseManager? pause;
    /// <summary>Escape pauses the level (the pause panel's own back then resumes it) instead of leaving the game.</summary>
    public bool escapePauses;

    protected override void OnUpdate()
    {
        if (pause is null) return;
        if (escapePauses && !pause.ispause && !Sharks.Menus.BackPanel.AnyOpen && Input.GetKeyDown(Key.Escape))
        {
            // The press is this screen's: the pause panel opening now must not take it as its back.
            GameObject.Runtime!.Input.Take(Key.Escape);
            pause.Pausepanel();
            return;
        }
        if (!Input.GetKeyDown(Key.P)) return;
        if (pause.ispause) pause.Resume();
        else pause.Pausepanel();
    }
}
