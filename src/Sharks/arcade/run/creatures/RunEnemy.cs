using System.Numerics;
using Reef.Animation;
using Reef.Physics;
using Reef.Scenes;
using Sharks.Menus;

namespace Sharks.Arcade.Run;

/// <summary>
/// What the run scenes' enemy sharks share: they swim left a fixed step each physics step, count the hits of
/// bullets and spears, and at enough hits play their death, show the weight gained and reappear 200 units ahead.
/// </summary>
public abstract class RunEnemy : Behaviour
{
    public int diepoint;
    public Animator? animator;
    /// <summary>Distance moved left each physics step.</summary>
    public float speed;

    /// <summary>Raised at each death, before the shark moves ahead (the hunt counts its catch).</summary>
    public event Action<RunEnemy>? Died;

    /// <summary>Hits that kill this shark.</summary>
    protected abstract int Lives { get; }
    /// <summary>The floating text of its death.</summary>
    protected abstract string Reward { get; }

    /// <summary>The weight its death shows, in pounds.</summary>
    public abstract float Pounds { get; }

    protected override void OnStart()
    {
        diepoint = 0;
        animator = GetComponentInChildren<Animator>();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Bullet") && other.GameObject.Name != "spear1(Clone)") return;
        diepoint++;
        Hit();
    }

    /// <summary>After a hit has been counted.</summary>
    protected virtual void Hit() { }

    /// <summary>Every physics step while alive, before the leftward step.</summary>
    protected virtual void Swimming() { }

    protected override void OnFixedUpdate()
    {
        var p = Transform.Position;
        if (diepoint < Lives)
        {
            Swimming();
            Transform.Position = new Vector3(p.X - speed, p.Y, p.Z);
            return;
        }
        animator?.SetTrigger("death");
        TextInitializer.instance?.displayText(GameObject, Reward);
        Died?.Invoke(this);
        diepoint = 0;
        Transform.Position = new Vector3(p.X + 200f, p.Y, p.Z);
    }
}
