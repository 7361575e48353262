using System.Numerics;
using Reef;
using Reef.Physics;
using Reef.Scenes;
using Sharks.Level;

namespace Sharks.Gameplay;

/// <summary>
/// A magnet or shield pick-up drifting in from the right with a gentle bob; the player shark collects it by
/// touching it, which starts the level controller's magnet or shield.
/// </summary>
public class PowerUp : Behaviour
{
    public PowerUpKind Kind;
    /// <summary>World units moved left each frame.</summary>
    public float speed = 0.05f;
    /// <summary>Height and seconds of one bob.</summary>
    public float bob = 0.25f;
    public float bobPeriod = 1.6f;
    public Reef.Audio.AudioClip? pickupSound;

    private bool _taken;
    private float _baseY;
    private float _age;

    protected override void OnStart() => _baseY = Transform.Position.Y;

    protected override void OnUpdate()
    {
        if (PauseManager.instance?.ispause ?? false) return;
        if (bloonfish.Death) { GameObject.Destroy(GameObject); return; }
        _age += Time.DeltaTime;
        var p = Transform.Position;
        var y = _baseY + bob * MathF.Sin(_age * MathF.Tau / bobPeriod);
        Transform.Position = new Vector3(p.X - speed, y, p.Z);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (_taken || !other.CompareTag("Player")) return;
        var ui = UIManager.instance;
        if (ui is null) return;
        _taken = true;
        Reef.Audio.Sound.PlayClipAtPoint(pickupSound, Transform.Position);
        if (Kind == PowerUpKind.Magnet) ui.Megnettrue();
        else ui.SharkShield();
        GameObject.Destroy(GameObject);
    }
}
