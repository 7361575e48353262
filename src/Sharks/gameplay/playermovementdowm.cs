using System.Numerics;
using Reef;
using Reef.Controls;
using Reef.Scenes;

namespace Sharks.Gameplay;

/// <summary>
/// The dive control: while it is held the shark sinks a fixed step every frame, down to the sea floor. A press of the
/// dive key (Down or S, or what the player bound to dive) is one step, in the next physics step.
/// </summary>
public class playermovementdowm : Behaviour
{
    public Transform? player;
    /// <summary>The dive control is held; any dive behaviour may set it, each moves its own player.</summary>
    public static bool isdown;

    public void isdowntrue(bool down) => isdown = down;

    /// <summary>One dive step: 0.2 down while above the floor at -3.82.</summary>
    public void OnTouchStayed()
    {
        if (player is null) return;
        var p = player.Position;
        if ((double)p.Y > -3.82) player.Position = new Vector3(p.X, p.Y - 0.2f, p.Z);
    }

    public void OnTouchBegan() { }
    public void OnTouchEnded() { }

    // A press of the dive key waits for the next physics step: a frame without one (at 60 frames a second one in six,
    // more on a faster screen) would lose it.
    private bool _keyStep;

    protected override void OnUpdate()
    {
        if (isdown) OnTouchStayed();
        if (Input.GetDirectionDown(Axis.Vertical, -1)) _keyStep = true;
    }

    protected override void OnFixedUpdate()
    {
        if (!_keyStep) return;
        _keyStep = false;
        OnTouchStayed();
    }

    /// <summary>The class-level values as a fresh start of the app has them (see <see cref="Sharks.ClassState"/>).</summary>
    internal static void ResetClassState()
    {
        isdown = false;
    }
}
