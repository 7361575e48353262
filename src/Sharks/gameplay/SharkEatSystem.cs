using Reef.Animation;
using Reef.Physics;
using Reef.Scenes;
using Sharks.Ads;
using Sharks.Level;

namespace Sharks.Gameplay;

/// <summary>The player shark's jaws: eats fish and weaker sharks, and is bitten by stronger ones.</summary>
public class SharkEatSystem : Behaviour
{
    public Animator? animController;
    public sharkblue? shark;

    /// <summary>
    /// Who wins when the player's shark meets an enemy shark: against a higher kind the player needs a greater
    /// shark level; against the same or a lower kind an equal one will do.
    /// </summary>
    public static bool PlayerWins(sharkblue player, EnemyShark enemy) =>
        player.SharkNumber < enemy.SharkNumber ? player.SharkLevel > enemy.SharkLevel : player.SharkLevel >= enemy.SharkLevel;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var ui = UIManager.instance;
        if (other.CompareTag("Enemy"))
        {
            animController?.SetTrigger("Bite");
            ui?.AddLife(1);
            ui?.addcoins(1);
            GameObject.Destroy(other.GameObject, 0.2f);
            ui?.AddToEnergyBar(1);
        }

        if (other.CompareTag("EnemySharks"))
        {
            var enemy = other.GetComponentInParent<EnemyShark>();
            var player = shark;
            if (enemy is null || player is null) return;
            if (PlayerWins(player, enemy))
            {
                // A shark of a higher kind is worth more life.
                ui?.AddLife(player.SharkNumber < enemy.SharkNumber ? 5 : 3);
                ui?.AddToEnergyBar(5);
                ui?.addcoins(5);
                animController?.SetTrigger("Bite");
                GameObject.Destroy(other.Transform.Parent?.GameObject);
                return;
            }

            // Just revived: the shark blinks through its grace period, and nothing bites it meanwhile.
            if (player.Protected) return;

            var me = sharkblue.instance;
            if (me is not null && me.Shield)
            {
                me.ShieldFalse();
                return;
            }

            other.GetComponentInParent<Animator>()?.SetTrigger("Bite");
            player.biter = other.Transform.Parent?.GameObject ?? other.GameObject;
            player.GameObject.SetActive(false);
            ui?.LifeZero(0);
            AdsManager.instance?.ShowAdmobinterstitialAd();
            ui?.OnSaveMe();
            if (BackGroundController.instance is { } bg) bg.stop = true;
        }
    }
}
