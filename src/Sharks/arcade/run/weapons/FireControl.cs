using Reef;
using Reef.Controls;
using Reef.Scenes;
using Sharks.Arcade.Platformer;

namespace Sharks.Arcade.Run;

/// <summary>
/// The run scenes' weapons for the player: a key (F, or the on-screen FIRE button) raises the bullet launcher's
/// request, another (G, or SPEAR) the spear launcher's; each press fires once, and a short reload keeps a held key
/// from emptying the sea.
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
        if (Input.GetKeyDown(Key.F)) Fire();
        if (Input.GetKeyDown(Key.G)) Spear();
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
