using Reef.Scenes;

namespace Sharks.Arcade.Run;

/// <summary>Shows its badge while the scene's keyboard pauser holds time still.</summary>
public class PausedBadge : Behaviour
{
    public GameObject? badge;
    public Pauser? pauser;

    protected override void OnUpdate()
    {
        var paused = pauser is { paused: true };
        if (badge is not null && badge.ActiveSelf != paused) badge.SetActive(paused);
    }
}
