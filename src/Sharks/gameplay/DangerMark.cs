using Reef.Scenes;

namespace Sharks.Gameplay;

/// <summary>
/// Shows a warning glow on an enemy shark that would bite the player's shark as it is when the enemy appears.
/// The player's shark only grows when a stage completes, which clears the sea, so one look at the start is enough.
/// </summary>
public class DangerMark : Behaviour
{
    public GameObject? mark;

    protected override void OnStart()
    {
        var enemy = GetComponent<EnemyShark>();
        var player = sharkblue.instance;
        var danger = enemy is not null && player is not null && !SharkEatSystem.PlayerWins(player, enemy);
        mark?.SetActive(danger);
    }
}
