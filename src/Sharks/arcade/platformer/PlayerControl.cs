using System.Numerics;
using Reef;
using Reef.Animation;
using Reef.Audio;
using Reef.Controls;
using Reef.Diagnostics;
using Reef.Physics;
using Reef.Scenes;

namespace Sharks.Arcade.Platformer;

/// <summary>The platformer's hero: runs by the "Horizontal" axis, jumps from the ground on "Jump", faces where it runs.</summary>
public class PlayerControl : Behaviour
{
    public bool facingRight = true;
    public bool jump;
    public float moveForce = 365f;
    public float maxSpeed = 5f;
    public List<AudioClip> jumpClips = new();
    public float jumpForce = 1000f;
    public Transform? groundCheck;
    public bool grounded;
    public Animator? anim;
    /// <summary>How far beside its centre the hero feels for a wall (a little past the side of its body).</summary>
    public float wallReach = 0.4f;
    /// <summary>Heights above and below its centre at which it feels.</summary>
    public float wallSpan = 0.5f;

    private Rigidbody2D? _body;
    private int _ground;

    protected override void OnCreate()
    {
        groundCheck = Transform.Find("groundCheck");
        anim = GetComponent<Animator>();
        _body = GetComponent<Rigidbody2D>();
        _ground = Physics2D.GetMask("Ground");
        if (groundCheck is null) Log.Error($"PlayerControl on '{GameObject.Path}': no child named \"groundCheck\", so it never stands on the ground");
        if (_body is null) Log.Error($"PlayerControl on '{GameObject.Path}': no Rigidbody2D, so it cannot move");
    }

    protected override void OnUpdate()
    {
        if (groundCheck is null) return;
        var from = Transform.Position;
        var to = groundCheck.Position;
        grounded = Physics2D.Linecast(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), _ground).Hit;
        if (Input.GetButtonDown(GameButton.Jump) && grounded) jump = true;
    }

    protected override void OnFixedUpdate()
    {
        if (_body is null) return;
        var h = Input.GetAxis(Axis.Horizontal);
        anim?.SetFloat("Speed", MathF.Abs(h));
        // The push stops at the speed limit: a whole push on top of a speed just under it would carry the hero past
        // the limit for the next step (the limit is only read before the push takes effect).
        var along = h * _body.Velocity.X;
        // In the air, pressing against a ledge's side pushes nothing: the hero slides down it instead of hanging on
        // by the grip of its push.
        if (along < maxSpeed && h != 0f && (grounded || !AgainstWall(MathF.Sign(h))))
        {
            var room = (maxSpeed - along) * _body.Mass / Time.FixedDeltaTime;
            _body.AddForce(new Vector2(MathF.Sign(h) * MathF.Min(MathF.Abs(h * moveForce), room), 0f));
        }
        var v = _body.Velocity;
        if (MathF.Abs(v.X) > maxSpeed) _body.Velocity = new Vector2((v.X >= 0f ? 1f : -1f) * maxSpeed, v.Y);
        if ((h > 0f && !facingRight) || (h < 0f && facingRight)) Flip();
        if (jump)
        {
            anim?.SetTrigger("Jump");
            if (jumpClips.Count > 0) Sound.PlayClipAtPoint(jumpClips[Rng.Range(0, jumpClips.Count)], Transform.Position);
            else Log.Error($"PlayerControl on '{GameObject.Path}': the jumpClips list is empty, so the jump is silent");
            _body.AddForce(new Vector2(0f, jumpForce));
            jump = false;
        }
    }

    private bool AgainstWall(float side)
    {
        var p = Transform.Position;
        for (var i = -1; i <= 1; i++)
        {
            var y = p.Y + i * wallSpan;
            if (Physics2D.Linecast(new Vector2(p.X, y), new Vector2(p.X + side * wallReach, y), _ground).Hit) return true;
        }
        return false;
    }

    private void Flip()
    {
        facingRight = !facingRight;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
    }
}
