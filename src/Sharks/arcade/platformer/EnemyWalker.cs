using System.Numerics;
using Reef;
using Reef.Data;
using Reef.Diagnostics;
using Reef.Physics;
using Reef.Rendering;
using Reef.Scenes;

namespace Sharks.Arcade.Platformer;

/// <summary>
/// A crab that walks its ledge: it turns round at the edge or at a wall, steps its legs as it goes, and takes
/// <see cref="hitPoints"/> hits from rockets (tagged "Bullet") and bombs before it dies with an effect.
/// </summary>
public class EnemyWalker : Behaviour
{
    public float speed = 2f;
    public int hitPoints = 2;
    /// <summary>How far ahead of its middle it feels for the edge and for walls.</summary>
    public float lookAhead = 0.7f;
    public List<Sprite> frames = new();
    public float frameTime = 0.15f;
    public Template? deathEffect;
    public bool facingRight;

    private Rigidbody2D? _body;
    private SpriteRenderer? _sprite;
    private int _ground;
    private float _frameClock;
    private int _frame;

    protected override void OnStart()
    {
        _body = GetComponent<Rigidbody2D>();
        _sprite = GetComponent<SpriteRenderer>() ?? GetComponentInChildren<SpriteRenderer>();
        _ground = Physics2D.GetMask("Ground");
        if (_body is null) Log.Error($"EnemyWalker on '{GameObject.Path}': no Rigidbody2D, so it cannot walk");
    }

    protected override void OnFixedUpdate()
    {
        if (_body is null) return;
        var p = Transform.Position;
        var dir = facingRight ? 1f : -1f;
        var ahead = new Vector2(p.X + dir * lookAhead, p.Y);
        // No ground under the next step, or a wall right in front: turn round.
        var edge = !Physics2D.Linecast(ahead, ahead - new Vector2(0f, 1.2f), _ground).Hit;
        var wall = Physics2D.Linecast(new Vector2(p.X, p.Y + 0.1f), new Vector2(ahead.X + dir * 0.1f, p.Y + 0.1f), _ground).Hit;
        var onGround = Physics2D.Linecast(new Vector2(p.X, p.Y), new Vector2(p.X, p.Y - 0.9f), _ground).Hit;
        if (onGround && (edge || wall)) Turn();
        var v = _body.Velocity;
        _body.Velocity = new Vector2((facingRight ? 1f : -1f) * speed, v.Y);
    }

    protected override void OnUpdate()
    {
        if (frames.Count < 2 || _sprite is null) return;
        _frameClock += Time.DeltaTime;
        if (_frameClock < frameTime) return;
        _frameClock -= frameTime;
        _frame = (_frame + 1) % frames.Count;
        _sprite.Sprite = frames[_frame];
    }

    private void Turn()
    {
        facingRight = !facingRight;
        if (_sprite is not null) _sprite.FlipX = facingRight;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.CompareTag("Bullet")) Hurt(1);
    }

    /// <summary>Takes damage; at none left it dies with its effect.</summary>
    public void Hurt(int amount)
    {
        if (hitPoints <= 0) return;
        hitPoints -= amount;
        if (hitPoints > 0) return;
        if (deathEffect is not null) GameObject.Instantiate(deathEffect, Transform.Position, Vector3.Zero);
        PlatformFinish.instance?.CrabDown();
        GameObject.Destroy(GameObject);
    }
}
