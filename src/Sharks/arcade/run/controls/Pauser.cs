using Reef;
using Reef.Controls;
using Reef.Scenes;

namespace Sharks.Arcade.Run;

/// <summary>P pauses and resumes: the time scale is 0 while paused and 1 otherwise, written every frame.</summary>
public class Pauser : Behaviour
{
    public bool paused;

    protected override void OnUpdate()
    {
        if (Input.GetKeyUp(Key.P)) paused = !paused;
        Time.TimeScale = paused ? 0f : 1f;
    }

    /// <summary>Left while paused (Escape, a menu sign): the next scene does not start with time standing still.</summary>
    protected override void OnDestroy()
    {
        if (paused) Time.TimeScale = 1f;
    }
}
