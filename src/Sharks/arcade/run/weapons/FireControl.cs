using Reef;
using Reef.Controls;
using Reef.Scenes;
using Sharks.Arcade.Platformer;

namespace Sharks.Arcade.Run;

/// <summary>
/// The run scenes' weapons for the player: the keys of Fire1 as the player bound them (Ctrl or J, the pad's X or RB,
/// or the on-screen FIRE button) raise the bullet launcher's request, those of Fire2 (Alt or K, LB, or SPEAR) the
/// spear launcher's; each press fires once, and a short reload keeps a held key from emptying the sea. A click is the
/// shark's flap here, so the pointer buttons bound to Fire1 and Fire2 fire nothing.
/// </summary>
public class FireControl : Behaviour
{
    public float reload = 0.25f;
    /// <summary>The run's end: once it is over (bitten, out of air), the weapons are still.</summary>
    public RunEnd? end;
    private float _wait;

    protected override void OnUpdate()
    {
        _wait -= Time.DeltaTime;
        if (Input.GetButtonKeyDown(GameButton.Fire1)) Fire();
        if (Input.GetButtonKeyDown(GameButton.Fire2)) Spear();
    }

    private bool Still => (end is { Over: true }) || Time.TimeScale == 0f;

    public void Fire()
    {
        if (_wait > 0f || Still) return;
        _wait = reload;
        BulitFire.bulitFire = true;
    }

    public void Spear()
    {
        if (_wait > 0f || Still) return;
        _wait = reload * 2f;
        MissleFire.missleFire = true;
    }
}
