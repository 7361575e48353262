/*
 * A collision with an enemy leads either to TakeDamage, while health remains, or to Die. Crates
 * use the same state from outside: HealthPickup raises health and calls UpdateHealthBar, and
 * PickupSpawner reads health to choose what to drop.
 */
using System.Numerics;
using Reef;
using Reef.Animation;
using Reef.Audio;
using Reef.Diagnostics;
using Reef.Physics;
using Reef.Rendering;
using Reef.Scenes;

namespace Sharks.Arcade.Platformer;

/// <summary>The hero's health: enemies hurt it (not more often than every <see cref="repeatDamagePeriod"/>), the bar shows it, and it can die.</summary>
public class PlayerHealth : Behaviour
{
    public float health = 100f;
    public float repeatDamagePeriod = 2f;
    public List<AudioClip> ouchClips = new();
    public float hurtForce = 10f;
    public float damageAmount = 10f;
    public SpriteRenderer? healthBar;
    public float lastHitTime;
    /// <summary>
    /// The bar's scale as first found, kept as the full width from which each later width is worked
    /// out.
    /// </summary>
    public Vector3 healthScale;
    public PlayerControl? playerControl;
    public Animator? anim;

    private readonly List<Collider2D> _colliders = new();
    private readonly List<SpriteRenderer> _sprites = new();

    protected override void OnCreate()
    {
        playerControl = GetComponent<PlayerControl>();
        anim = GetComponent<Animator>();
        healthBar = GameObject.Find("HealthBar")?.GetComponent<SpriteRenderer>();
        if (healthBar is not null) healthScale = healthBar.Transform.LocalScale;
        else Log.Error($"PlayerHealth on '{GameObject.Path}': no object named \"HealthBar\" with a sprite, so health is not shown");
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.GameObject;
        if (!other.CompareTag("Enemy")) return;
        if (Time.TimeSinceStart <= lastHitTime + repeatDamagePeriod) return;
        // The hit that empties the health does not kill; the next one after the pause does. With
        // 100 health and 10 damage, ten hits bring it to 0 and the eleventh calls Die.
        if (health > 0f)
        {
            TakeDamage(other.Transform);
            lastHitTime = Time.TimeSinceStart;
            return;
        }
        Die();
    }

    private void Die()
    {
        _colliders.Clear();
        GameObject.GetComponents(_colliders);
        // As triggers the colliders no longer block, so the hero drops through the ground.
        foreach (var c in _colliders) c.IsTrigger = true;
        _sprites.Clear();
        GameObject.GetComponentsInChildren(_sprites, includeInactive: true);
        foreach (var s in _sprites) s.SetSortingLayer("UI");
        // RestartOffer reads the switched-off control as the hero's death, and PlatformFinish then
        // ignores the hero.
        if (playerControl is not null) playerControl.Enabled = false;
        if (GameObject.GetComponentInChildren<Gun>() is { } gun) gun.Enabled = false;
        anim?.SetTrigger("Die");
    }

    private void TakeDamage(Transform enemy)
    {
        // Drops a jump that was requested but not yet carried out, so its force does not add to
        // the knock-back.
        if (playerControl is not null) playerControl.jump = false;
        // The added 5 throws the hero upwards: standing 1 to the right of an enemy at equal height
        // gives (1, 5), times hurtForce 10 a force of (10, 50).
        var push = Transform.Position - enemy.Position + new Vector3(0f, 5f, 0f);
        GetComponent<Rigidbody2D>()?.AddForce(new Vector2(push.X, push.Y) * hurtForce);
        health -= damageAmount;
        UpdateHealthBar();
        if (ouchClips.Count > 0) Sound.PlayClipAtPoint(ouchClips[Rng.Range(0, ouchClips.Count)], Transform.Position);
        else Log.Error($"PlayerHealth on '{GameObject.Path}': the ouchClips list is empty, so the hit is silent");
    }

    public void UpdateHealthBar()
    {
        if (healthBar is null) return;
        // Runs from 0 at full health to 1 at none, shifting green to red: health 75 gives 0.25, so
        // red 63 and green 191, with the bar at three quarters of its width.
        var t = Math.Clamp(1f - health * 0.01f, 0f, 1f);
        healthBar.Color = new Color((byte)(t * 255f), (byte)((1f - t) * 255f), 0, 255);
        healthBar.Transform.LocalScale = new Vector3(healthScale.X * health * 0.01f, 1f, 1f);
    }
}
